namespace Tavizo.Platform;

/// <summary>
/// A backend that replays survival runs before it ranks them: the shared server. The embedded backend
/// has none (it trusts the game on its own machine), and the board's entry flow then writes the score
/// as it always has.
/// </summary>
public interface IRunCheckClient
{
    /// <summary>Asks for the ticket of a survival run about to start on <paramref name="board"/>: the
    /// state the run's random generator starts from and a token that binds the run to the signed-in
    /// player. Fails when offline or signed out; the run then goes on without one, and its score cannot
    /// enter the board.</summary>
    PendingOperation<RunTicket> StartRun(string board);

    /// <summary>Sends a finished run's replay with the score the game made of it. The backend replays the
    /// run and writes the score on <paramref name="board"/> only when the run gives it; the outcome says
    /// whether it did, and why not.</summary>
    PendingOperation<RunCheck> SubmitRun(string board, int score, byte[] replay);

    /// <summary>Downloads the replay kept for <paramref name="playerId"/>'s entry on <paramref name="board"/>;
    /// ends with its bytes (<see cref="PendingOperation.Bytes"/>), or failed when none is kept.</summary>
    PendingOperation DownloadRun(string board, string playerId);
}
