namespace Tavizo.Preferences;

/// <summary>What the player has done on this installation, for the statistics panel.</summary>
public sealed class PlayStatistics
{
    public int RunsPlayed { get; set; }
    public int RunsWon { get; set; }
    public float BestSurvivalSeconds { get; set; }
    public long MonkeysKnockedOut { get; set; }
    /// <summary>Uses of the time, speed, hero and oil powers.</summary>
    public int[] PowersUsed { get; set; } = new int[4];

    public void Normalize()
    {
        if (PowersUsed is not { Length: 4 }) PowersUsed = new int[4];
        RunsPlayed = Math.Max(0, RunsPlayed);
        RunsWon = Math.Clamp(RunsWon, 0, RunsPlayed);
        MonkeysKnockedOut = Math.Max(0, MonkeysKnockedOut);
        if (!float.IsFinite(BestSurvivalSeconds) || BestSurvivalSeconds < 0) BestSurvivalSeconds = 0;
        for (int i = 0; i < 4; i++) PowersUsed[i] = Math.Max(0, PowersUsed[i]);
    }
}
