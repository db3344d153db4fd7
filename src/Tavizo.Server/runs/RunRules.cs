namespace Tavizo.Server.Runs;

/// <summary>The bounds a sent run is held to before any of it is played.</summary>
internal static class RunRules
{
    /// <summary>The largest replay taken: a whole day's run with an input every few frames is a few hundred KiB.</summary>
    public const int MaxReplayBytes = 1 << 20;
    /// <summary>The most frames a run may hold: a whole day of survival (the highest score the boards
    /// take) at 60 frames a second, and an hour more for its pauses and its end panel.</summary>
    public const long MaxFrames = (Rules.TreeAccess.MaxSurvivalScore * 10L + 3600) * 60;
}
