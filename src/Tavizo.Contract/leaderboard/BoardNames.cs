namespace Tavizo.Leaderboard;

/// <summary>The boards the game's menu opens. A server takes entries on these and on those its
/// operator opens, no others, so that no player can make boards of their own.</summary>
public static class BoardNames
{
    public const string Survival = "Survival";

    public static readonly IReadOnlyList<string> All = new[] { Survival };
}
