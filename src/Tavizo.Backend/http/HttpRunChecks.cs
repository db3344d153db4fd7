using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The server's checking of survival runs: a ticket before the run, the finished run sent with its
/// score, and the runs kept for the boards' entries. A busy server (503) is asked again a few times,
/// as long as it says to wait and within <see cref="MaxBusyWait"/> in all; a run the server refuses
/// completes with the refusal's reason, and only a server that could not be reached, or stayed busy,
/// fails the call.
/// </summary>
public sealed class HttpRunChecks : IRunCheckClient
{
    /// <summary>The most time spent waiting on a busy server for one run.</summary>
    public static readonly TimeSpan MaxBusyWait = TimeSpan.FromSeconds(20);
    private const int MaxTries = 4;
    /// <summary>How long one sending of a run may take: the server replays it before it answers.</summary>
    public static readonly TimeSpan SubmitTimeout = TimeSpan.FromMinutes(3);
    /// <summary>A kept run is the replay and the entry it made: a little over a replay's bound.</summary>
    private const long MaxRunBytes = 2L << 20;

    private readonly HttpSession session;
    private readonly Func<TimeSpan, Task> wait;

    internal HttpRunChecks(HttpSession session, Func<TimeSpan, Task>? wait = null)
    {
        this.session = session;
        this.wait = wait ?? Task.Delay;
    }

    public SerialQueue Queue { get; } = new();

    public PendingOperation<RunTicket> StartRun(string board)
    {
        var op = new PendingOperation<RunTicket>();
        Queue.Post(() =>
        {
            var answer = session.Post($"v1/runs/{Uri.EscapeDataString(board)}/tickets", () => null);
            if (!answer.Ok)
            {
                op.Fail(answer.Error);
                return;
            }
            if (Text(answer.Body, "token") is { Length: > 0 } token
                && ulong.TryParse(Text(answer.Body, "seed"), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong seed))
                op.Complete(new RunTicket(token, seed));
            else op.Fail("The server's ticket could not be read.");
        });
        return op;
    }

    public PendingOperation<RunCheck> SubmitRun(string board, int score, byte[] replay)
    {
        var op = new PendingOperation<RunCheck>();
        string route = $"v1/runs/{Uri.EscapeDataString(board)}?score={score.ToString(CultureInfo.InvariantCulture)}";
        Queue.Post(() =>
        {
            var waited = TimeSpan.Zero;
            for (int attempt = 1; ; attempt++)
            {
                var answer = session.Post(route, () =>
                {
                    var content = new ByteArrayContent(replay);
                    content.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
                    return content;
                }, within: SubmitTimeout);
                if (answer.Ok)
                {
                    op.Complete(new RunCheck(true, null));
                    return;
                }
                if (answer.Failure == null && answer.Status == HttpStatusCode.ServiceUnavailable)
                {
                    var pause = answer.RetryAfter is { } after && after > TimeSpan.Zero ? after : TimeSpan.FromSeconds(1);
                    if (attempt < MaxTries && waited + pause <= MaxBusyWait)
                    {
                        waited += pause;
                        wait(pause).GetAwaiter().GetResult();
                        continue;
                    }
                    op.Fail(answer.Error);
                    return;
                }
                // The server looked at the run and would not take it: an answer, not a failure.
                if (answer.Failure == null && (int)answer.Status is >= 400 and < 500 and not 401 and not 429)
                    op.Complete(new RunCheck(false, answer.Error));
                else op.Fail(answer.Error);
                return;
            }
        });
        return op;
    }

    public PendingOperation DownloadRun(string board, string playerId)
    {
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            var answer = session.Get($"v1/runs/{Uri.EscapeDataString(board)}/{Uri.EscapeDataString(playerId)}", authorized: true, MaxRunBytes);
            if (answer.Ok && answer.Bytes != null) op.Complete(answer.Bytes);
            else op.Fail(answer.Error);
        });
        return op;
    }

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
