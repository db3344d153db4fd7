namespace Tavizo.Server.Runs;

/// <summary>What a checker made of a run: how it ended and the replay it played (the run as sent, from a
/// new game's state), or <paramref name="Refusal"/> when it could not be played to its end.</summary>
internal sealed record RunOutcome(long Frames, int Score, bool GameOver, byte[]? Played, string? Refusal)
{
    public static RunOutcome Refused(string reason) => new(0, 0, false, null, reason);
}
