namespace Tavizo.Scenes;

/// <summary>The leaderboard box's own texts, in one language, beside the title, loading and refresh
/// texts that the menu's text table holds.</summary>
public sealed record BoardTexts
{
    public required string Failed { get; init; }
    /// <summary>A board that was read and has nobody on it; "{0}" is the score to beat.</summary>
    public required string Empty { get; init; }
    /// <summary>A board of three or fewer, whose list has no row: "{0}" is the score to beat, "{1}" the board's size.</summary>
    public required string Few { get; init; }
    /// <summary>Beside the rank card's "+N" of a player not on the board: what the number is.</summary>
    public required string ToEnter { get; init; }
    /// <summary>The button that plays an entry's kept run, and what is said when it cannot.</summary>
    public required string Watch { get; init; }
    public required string WatchFailed { get; init; }
    public required string WatchDamaged { get; init; }
    public required string WatchOtherRules { get; init; }
    /// <summary>A score that did not enter because the server could not check the run that made it.</summary>
    public required string Unchecked { get; init; }
}
