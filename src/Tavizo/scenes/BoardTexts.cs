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
}
