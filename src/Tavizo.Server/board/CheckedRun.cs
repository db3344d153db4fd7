namespace Tavizo.Server.Board;

/// <summary>A survival run the server replayed and found to make <paramref name="Score"/>: the replay
/// to keep (<paramref name="Bytes"/>, named by <paramref name="Tag"/>), and the tickets of its parts (one,
/// or one more for each continue after the ad), each taken until it expires.</summary>
internal sealed record CheckedRun(int Score, string Tag, byte[] Bytes, IReadOnlyList<CheckedRun.Ticket> Tickets)
{
    /// <summary>A ticket's run id and when the ticket expires (Unix milliseconds).</summary>
    public readonly record struct Ticket(string RunId, long ExpiresAt);
}
