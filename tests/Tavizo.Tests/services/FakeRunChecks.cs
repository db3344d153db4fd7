using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>
/// A backend that checks survival runs, as a test wants it to answer: the tickets it hands out in turn
/// (or a failure when none is left), and one answer for every run sent. It notes every call.
/// </summary>
public sealed class FakeRunChecks : IRunCheckClient
{
    public readonly Queue<RunTicket> Tickets = new();
    /// <summary>The answer to a run sent: a check, or null for a server that cannot be reached.</summary>
    public RunCheck? Answer = new(true, null);
    /// <summary>Holds every answer back until set.</summary>
    public bool Hold;

    public readonly List<string> TicketsAskedFor = new();
    public readonly List<(string Board, int Score, byte[] Replay)> Sent = new();
    private readonly List<PendingOperation<RunCheck>> held = new();

    public PendingOperation<RunTicket> StartRun(string board)
    {
        TicketsAskedFor.Add(board);
        return Tickets.TryDequeue(out var ticket)
            ? PendingOperation<RunTicket>.CompletedWith(ticket)
            : PendingOperation<RunTicket>.FailedWith("offline");
    }

    public PendingOperation<RunCheck> SubmitRun(string board, int score, byte[] replay)
    {
        Sent.Add((board, score, replay));
        var op = new PendingOperation<RunCheck>();
        if (Hold) held.Add(op);
        else Settle(op);
        return op;
    }

    /// <summary>Answers the runs held back so far.</summary>
    public void Release()
    {
        Hold = false;
        foreach (var op in held) Settle(op);
        held.Clear();
    }

    private void Settle(PendingOperation<RunCheck> op)
    {
        if (Answer is { } answer) op.Complete(answer);
        else op.Fail("connection refused");
    }

    public PendingOperation DownloadRun(string board, string playerId) => PendingOperation.FailedWith("no run kept");
}
