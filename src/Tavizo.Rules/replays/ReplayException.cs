namespace Tavizo.Replays;

/// <summary>A replay file that cannot be played: damaged, cut short, or of another version.</summary>
public sealed class ReplayException(string message) : Exception(message);
