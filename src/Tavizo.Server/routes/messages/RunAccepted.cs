namespace Tavizo.Server.Routes;

/// <summary>A sent run replayed to its score: the score went on to the board's entry rules, and
/// <paramref name="Replay"/> is the tag of the run kept for the entry.</summary>
internal sealed record RunAccepted(bool Accepted, string Replay);
