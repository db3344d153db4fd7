using Tavizo.Platform;

namespace Tavizo.Tests.Leaderboard;

/// <summary>A server's kept runs, for the board's "Watch": each download waits until the test ends it
/// (<see cref="Hold"/>), or ends at once with the file kept for that player, or fails where none is.</summary>
public sealed class KeptRuns : IRunCheckClient
{
    public readonly Dictionary<string, byte[]> Files = new();
    public readonly List<(string Board, string Player)> Downloads = new();
    public bool Hold;
    public PendingOperation? Held;

    public PendingOperation<RunTicket> StartRun(string board) => PendingOperation<RunTicket>.FailedWith("not in these tests");

    public PendingOperation<RunCheck> SubmitRun(string board, int score, byte[] replay) => PendingOperation<RunCheck>.FailedWith("not in these tests");

    public PendingOperation DownloadRun(string board, string playerId)
    {
        Downloads.Add((board, playerId));
        var op = new PendingOperation();
        if (Hold) Held = op;
        else End(op, playerId);
        return op;
    }

    public void End(PendingOperation op, string playerId)
    {
        if (Files.TryGetValue(playerId, out var bytes)) op.Complete(bytes);
        else op.Fail("no run is kept for this entry");
    }
}
