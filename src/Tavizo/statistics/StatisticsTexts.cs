/*
 * Keeps one ready-made set of labels per language, which For picks by number.
 */
namespace Tavizo.Statistics;

/// <summary>The statistics panel's words in the menu's three languages (1 English, 2 Chinese, 3 Japanese).</summary>
public sealed record StatisticsTexts(string Title, string RunsPlayed, string RunsWon, string BestSurvival, string Monkeys, string Powers, string Stars)
{
    /// <summary>
    /// Position is the language number less one, so reordering the rows changes what For returns.
    /// </summary>
    private static readonly StatisticsTexts[] All =
    {
        new("Statistics", "Runs played", "Runs won", "Best survival", "Monkeys knocked out", "Powers used", "Stars per level"),
        new("统计", "游戏局数", "获胜局数", "最佳生存", "击倒的猴子", "使用的道具", "每关星数"),
        new("統計", "プレイ回数", "クリア回数", "サバイバル最高記録", "倒したサル", "使ったパワー", "レベルごとの星"),
    };

    /// <summary>
    /// Out-of-range numbers take the nearest end: 0 gives English, 7 gives Japanese.
    /// </summary>
    public static StatisticsTexts For(int language) => All[Math.Clamp(language, 1, All.Length) - 1];
}
