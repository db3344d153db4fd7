namespace Tavizo.Platform;

/// <summary>The backend's answer to a submitted run: <paramref name="Accepted"/> when the replay gave the
/// score and the score went on to the board's entry rules; otherwise <paramref name="Reason"/> says why
/// the run was refused, in words for a log (the game shows the player its own text).</summary>
public sealed record RunCheck(bool Accepted, string? Reason);
