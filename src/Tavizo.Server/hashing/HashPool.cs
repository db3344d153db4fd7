using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Metrics;
using Tavizo.Backend.Accounts;

namespace Tavizo.Server.Hashing;

/// <summary>
/// Password hashes and checks on a fixed number of threads of their own, with a bounded queue in
/// front: a burst of sign-ins waits here, or is refused with <see cref="HashPoolFullException"/>,
/// and never takes the threads that serve tree reads and writes. The queue's length and the workers
/// in use are instruments of the server's meter.
/// </summary>
internal sealed class HashPool : IHashRunner, IDisposable
{
    private abstract class Job
    {
        public readonly long Queued = Stopwatch.GetTimestamp();
        public abstract void Run();
        public abstract void Drop();
    }

    private sealed class Job<T>(Func<T> work, CancellationToken cancel) : Job
    {
        public readonly TaskCompletionSource<T> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void Run()
        {
            // A caller that has gone needs no answer: the work is not done for it.
            if (cancel.IsCancellationRequested) { Done.TrySetCanceled(cancel); return; }
            try { Done.TrySetResult(work()); }
            catch (Exception e) { Done.TrySetException(e); }
        }

        public override void Drop() => Done.TrySetException(new HashPoolFullException());
    }

    private readonly BlockingCollection<Job> queue;
    private readonly Thread[] threads;
    private readonly Counter<long> refused;
    private readonly Histogram<double> waited;
    private int busy;

    public HashPool(int workers, int queueLength, Meter meter)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(queueLength, 1);
        Workers = workers;
        QueueLimit = queueLength;
        queue = new BlockingCollection<Job>(new ConcurrentQueue<Job>(), queueLength);
        meter.CreateObservableGauge("tavizo.hash.queue.length", () => queue.Count, "{hash}", "password hashes waiting for a worker");
        meter.CreateObservableGauge("tavizo.hash.queue.limit", () => QueueLimit, "{hash}", "password hashes that may wait before more are refused");
        meter.CreateObservableGauge("tavizo.hash.workers.busy", () => Volatile.Read(ref busy), "{worker}", "hash workers at work");
        meter.CreateObservableGauge("tavizo.hash.workers.limit", () => Workers, "{worker}", "hash workers");
        refused = meter.CreateCounter<long>("tavizo.hash.refused", "{hash}", "password hashes refused because the queue was full");
        waited = meter.CreateHistogram<double>("tavizo.hash.wait", "ms", "time a password hash waited for a worker");
        threads = Enumerable.Range(0, workers).Select(i => new Thread(Work) { IsBackground = true, Name = $"password hash {i + 1}" }).ToArray();
        foreach (var t in threads) t.Start();
    }

    public int Workers { get; }
    public int QueueLimit { get; }
    /// <summary>Hashes waiting for a worker now.</summary>
    public int Queued => queue.Count;
    /// <summary>Workers hashing now.</summary>
    public int Busy => Volatile.Read(ref busy);

    public Task<T> RunAsync<T>(Func<T> work, CancellationToken cancel = default)
    {
        var job = new Job<T>(work, cancel);
        bool taken;
        try { taken = queue.TryAdd(job); }
        catch (InvalidOperationException) { taken = false; }
        if (!taken)
        {
            refused.Add(1);
            job.Drop();
        }
        return job.Done.Task;
    }

    private void Work()
    {
        foreach (var job in queue.GetConsumingEnumerable())
        {
            waited.Record(Stopwatch.GetElapsedTime(job.Queued).TotalMilliseconds);
            Interlocked.Increment(ref busy);
            try { job.Run(); }
            finally { Interlocked.Decrement(ref busy); }
        }
    }

    /// <summary>Lets the workers finish what is queued, then end.</summary>
    public void Dispose()
    {
        queue.CompleteAdding();
        foreach (var t in threads) t.Join();
        queue.Dispose();
    }
}
