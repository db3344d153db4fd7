namespace Tavizo.Server.Board;

/// <summary>A survival run the server replayed and found to make <paramref name="Score"/>: the replay
/// to keep (<paramref name="Bytes"/>, named by <paramref name="Tag"/>), and the run id of its ticket,
/// taken until the ticket expires.</summary>
internal sealed record CheckedRun(int Score, string Tag, byte[] Bytes, string RunId, long TicketExpiresAt);
