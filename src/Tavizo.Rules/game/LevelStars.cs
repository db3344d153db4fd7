namespace Tavizo.Game;

/// <summary>
/// How many stars a level can give: the third is for knocking out the black monkey, so a level that
/// sends none gives at most two. The screens show only the stars a level can give.
/// </summary>
public static class LevelStars
{
    public static int Within(IEnumerable<MonkeyLevelSettings> groups) =>
        groups.Any(g => g.monkeyType == 0 && g.monkeyNumber > 0) ? 3 : 2;
}
