namespace Tavizo.Scenes;

/// <summary>The leaderboard box's own texts, in one language, beside the title, loading and refresh
/// texts that the menu's text table holds.</summary>
public sealed record BoardTexts
{
    public required string Failed { get; init; }
    /// <summary>A board that was read and has nobody on it; "{0}" is the score to beat.</summary>
    public required string Empty { get; init; }
}
