/*
 * Checks the fixed capacity of password hashing, first on a pool alone and then through a server's
 * sign-in route. The first test holds the only worker at a gate, so that the queue fills in a
 * known order and the meter can be read while nothing moves. The second can't control the timing,
 * so it sends far more sign-ins than there are places and checks only what must hold in any order.
 */
using System.Diagnostics.Metrics;
using System.Net.Http.Json;
using Tavizo.Server;
using Tavizo.Server.Hashing;

namespace Tavizo.Tests.Server;

/// <summary>The bounded pool that password hashes run on, and the 503 a full queue answers.</summary>
public class HashPoolTests
{
    [Fact]
    public async Task Work_past_the_workers_waits_in_the_queue_and_past_the_queue_is_refused_with_the_meter_showing_both()
    {
        using var meter = new Meter(Tavizo.Server.Operations.ServerMetrics.MeterName);
        using var pool = new HashPool(workers: 1, queueLength: 2, meter);
        var seen = new Dictionary<string, long>();
        using var listener = new MeterListener();
        listener.InstrumentPublished = (instrument, l) =>
        {
            // This pool's own instruments: other servers of the test run have meters of the same name.
            if (instrument.Meter == meter) l.EnableMeasurementEvents(instrument);
        };
        // An int measurement replaces the stored value, while a long one is added to it, as a
        // counter reports only its increments. The lock is there because measurements may arrive
        // on the pool's threads.
        listener.SetMeasurementEventCallback<int>((instrument, value, _, _) => { lock (seen) seen[instrument.Name] = value; });
        listener.SetMeasurementEventCallback<long>((instrument, value, _, _) => { lock (seen) seen[instrument.Name] = seen.GetValueOrDefault(instrument.Name) + value; });
        // The pool already exists, and Start announces existing instruments to the callback set
        // above, so the callbacks must be in place before it.
        listener.Start();

        using var gate = new ManualResetEventSlim();
        // The first job must have left the queue before others are added, or it would take one of
        // the two places and the third job would be refused. With it running and two waiting, all
        // three places are taken and the fourth is turned away.
        var running = pool.RunAsync(() => { gate.Wait(); return 1; });
        while (pool.Busy == 0) await Task.Delay(5);
        var waiting = new[] { pool.RunAsync(() => 2), pool.RunAsync(() => 3) };
        await Assert.ThrowsAsync<HashPoolFullException>(() => pool.RunAsync(() => 4));

        // Observable instruments report only when asked, so they are read now, before the gate
        // opens and the numbers change.
        listener.RecordObservableInstruments();
        lock (seen)
            Assert.Equal((2L, 1L, 1L, 1L), (seen["tavizo.hash.queue.length"], seen["tavizo.hash.workers.busy"], seen["tavizo.hash.workers.limit"], seen["tavizo.hash.refused"]));

        gate.Set();
        // WhenAll keeps the order of its tasks, so the running job is put first to give 1, 2, 3.
        Assert.Equal(new[] { 1, 2, 3 }, await Task.WhenAll(waiting.Prepend(running)));
        // A failing hash fails its own caller only.
        await Assert.ThrowsAsync<InvalidOperationException>(() => pool.RunAsync<int>(() => throw new InvalidOperationException("x")));
        Assert.Equal(5, await pool.RunAsync(() => 5));
    }

    [Fact]
    public async Task A_burst_of_sign_ins_past_the_queue_is_answered_503_with_retry_after_while_tree_reads_go_on()
    {
        // One worker and two places, with the default memory cost, make each hash slow enough for
        // forty sign-ins to pile up.
        await using var server = new ServerFixture { HashWorkers = 1, HashQueueLength = 2, HashKiB = Tavizo.Backend.Accounts.PasswordHasher.DefaultMemoryKiB };
        await server.Start();
        var (access, _, id) = await SignedUp(server);
        // ToArray sends all the requests now; left lazy, they would not go out until after the
        // tree read.
        var burst = Enumerable.Range(0, 40).Select(_ => server.Raw.PostAsJsonAsync("v1/auth/sign-in", new { email = "ann@example.org", password = "secret-1" })).ToArray();
        var read = await server.Post("v1/tree/read", new { path = new[] { "GameUsers", id } }, access);
        var answers = await Task.WhenAll(burst);

        Assert.Equal(200, read.Status);
        Assert.All(answers, r => Assert.True((int)r.StatusCode is 200 or 503, $"answered {(int)r.StatusCode}"));
        // How many get through depends on timing, so the test asks for at least one of each answer
        // and no other status.
        Assert.Contains(answers, r => (int)r.StatusCode == 200);
        var refused = answers.Where(r => (int)r.StatusCode == 503).ToList();
        Assert.NotEmpty(refused);
        Assert.All(refused, r => Assert.Equal("1", r.Headers.RetryAfter?.ToString()));
    }

    private static async Task<(string Access, string Refresh, string Id)> SignedUp(ServerFixture server)
    {
        var (status, body, _) = await server.Post("v1/auth/sign-up", new { email = "ann@example.org", password = "secret-1" });
        Assert.Equal(200, status);
        return (body.GetProperty("accessToken").GetString()!, body.GetProperty("refreshToken").GetString()!, body.GetProperty("user").GetProperty("id").GetString()!);
    }
}
