/*
 * Exercises the client's run submission against a message handler that stands in for the server,
 * so no request leaves the process. Each case queues its answers as a status, an optional
 * Retry-After in seconds and an error text. The test signs in first, submits one run, then checks
 * how many run requests the handler saw, how far apart they came and how the operation ended. The
 * handler's queue and its list of send times carry that state, so a new handler is made for each
 * case.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Tavizo.Backend.Http;
using Tavizo.Platform;

namespace Tavizo.Tests.Server;

/// <summary>The game's client of the run routes, against a server whose answers the test writes: a busy
/// server is asked again after the wait it names, a few times at most; a refusal is an answer, not a failure.</summary>
public sealed class HttpRunChecksTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-client-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Answers a sign-in, then each run sent with the next of the scripted answers.</summary>
    private sealed class Scripted(Queue<(int Status, int? RetryAfter, string Error)> answers) : HttpMessageHandler
    {
        /// <summary>
        /// The elapsed time at each run request, by a Stopwatch so that a change of the system
        /// clock cannot distort the gaps. Sign-in requests are not recorded.
        /// </summary>
        public readonly List<TimeSpan> Sent = new();
        private readonly Stopwatch clock = Stopwatch.StartNew();

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Sign-in is answered before the queue is touched, so the scripted answers are used up
            // by run requests alone.
            if (request.RequestUri!.AbsolutePath.EndsWith("/sign-in", StringComparison.Ordinal))
                return Json(HttpStatusCode.OK, """{"user": {"id": "u1", "name": "", "email": "", "photo": ""}, "accessToken": "a", "expiresIn": 900, "refreshToken": "r"}""");
            // What else a sign-in sets going (the installation's token) is no part of this.
            if (!request.RequestUri.AbsolutePath.StartsWith("/v1/runs/", StringComparison.Ordinal)) return Json(HttpStatusCode.NotFound, """{"error": "no such route"}""");
            // Recorded before the dequeue: a try beyond the script makes Dequeue throw, yet it
            // still shows in the count.
            Sent.Add(clock.Elapsed);
            var (status, after, error) = answers.Dequeue();
            var response = Json((HttpStatusCode)status, status == 200 ? """{"accepted": true, "replay": "abc"}""" : $$"""{"error": "{{error}}"}""");
            if (after is { } seconds) response.Headers.RetryAfter = new(TimeSpan.FromSeconds(seconds));
            return response;
        }

        /// <summary>
        /// Both the synchronous and the asynchronous path lead to the same script, whichever way
        /// the client sends.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(Send(request, cancellationToken));

        private static HttpResponseMessage Json(HttpStatusCode status, string body) =>
            new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
    }

    /// <summary>
    /// The columns are the case's name, the answers, the run requests expected, the verdict and the
    /// reason. A null verdict means that the operation fails with the reason as its error. A wait
    /// of 1 second is sat out, up to four requests in all; waits of 30 or 60 seconds end it after
    /// one.
    /// </summary>
    public static TheoryData<string, (int, int?, string)[], int, bool?, string?> Cases => new()
    {
        { "busy, then taken", [(503, 1, "busy"), (503, 1, "busy"), (200, null, "")], 3, true, null },
        { "busy at every try", [(503, 1, "busy"), (503, 1, "busy"), (503, 1, "busy"), (503, 1, "busy")], 4, null, "busy" },
        { "busy for longer than a run waits", [(503, 60, "busy for a minute")], 1, null, "busy for a minute" },
        { "refused", [(422, null, "the run scores 3, not 4")], 1, false, "the run scores 3, not 4" },
        { "another player's run", [(403, null, "the run's ticket is another player's")], 1, false, "the run's ticket is another player's" },
        { "too many writes", [(429, 30, "too many")], 1, null, "too many" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_sent_run_completes_with_the_servers_word_or_fails(string what, (int, int?, string)[] answers, int requests, bool? accepted, string? reason)
    {
        var server = new Scripted(new Queue<(int, int?, string)>(answers));
        using var client = new HttpBackend(new Uri("http://127.0.0.1:9/"), dir, null, null, server);
        Assert.Equal(PendingOperation.Done, ServerFixture.Done(client, client.Auth.SignInWithEmailAndPassword("a@example.org", "secret-1")).Status);

        var op = ServerFixture.Done(client, client.RunChecks.SubmitRun("Survival", 4, [1, 2, 3]));
        // "busy, then taken" gives three sends and so two gaps to check. The bound is 0.9 seconds
        // for a named wait of 1, which leaves room for timer inaccuracy.
        Assert.Equal(requests, server.Sent.Count);
        // Each try came after the wait the server named.
        for (int i = 1; i < server.Sent.Count; i++) Assert.True(server.Sent[i] - server.Sent[i - 1] >= TimeSpan.FromSeconds(0.9), $"{what}: {string.Join(", ", server.Sent)}");
        if (accepted is { } taken)
        {
            Assert.Equal(PendingOperation.Done, op.Status);
            Assert.Equal(new RunCheck(taken, reason), op.Value);
        }
        else
        {
            Assert.Equal(PendingOperation.Failed, op.Status);
            Assert.Equal(reason, op.Error);
        }
    }
}
