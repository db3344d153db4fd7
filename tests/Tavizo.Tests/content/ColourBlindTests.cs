using Tavizo.Content;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Content;

/// <summary>
/// What a red-green colour-blind player must still tell apart: the black monkey from the others, the
/// four power-ups from each other, a deadly tree from a safe one; by shape, not by colour alone.
/// </summary>
public class ColourBlindTests
{
    private static readonly Rgba Sky = Palette.SkyMid;

    public static TheoryData<string, Sprite, Sprite> Pairs()
    {
        var pairs = new TheoryData<string, Sprite, Sprite>();
        foreach (var (what, a, b) in PairList()) pairs.Add(what, a, b);
        return pairs;
    }

    private static IEnumerable<(string What, Sprite A, Sprite B)> PairList()
    {
        foreach (var pose in MonkeyPaths.StraightPoses.Distinct())
            yield return ($"monkey {pose}", Art.Monkey(pose, black: false), Art.Monkey(pose, black: true));
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                yield return ($"power-ups {a} and {b}", Art.PowerUp(a), Art.PowerUp(b));
        yield return ("middle tree", Art.Tree, Art.TreeOiledMiddle);
        yield return ("side tree", Art.Tree, Art.TreeOiledSide);
    }

    /// <summary>Pictures shrunk by 2 are drawn at 64 pixels a unit, between the sizes of the default
    /// window (96) and of the smallest (32).</summary>
    private const int OnScreen = 2;

    /// <summary>With TAVIZO_COLOUR_BLIND_SHEET=FILE.png, each pair is also written beside FILE, as painted and
    /// as each deficiency sees it, to look at.</summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_pair_stays_apart_in_the_colours_a_red_green_blind_player_sees(string what, Sprite a, Sprite b)
    {
        var sheet = Environment.GetEnvironmentVariable("TAVIZO_COLOUR_BLIND_SHEET");
        if (!string.IsNullOrEmpty(sheet))
        {
            var row = new List<Sprite> { a, b };
            foreach (var d in Enum.GetValues<Deficiency>())
                row.AddRange(new[] { a, b }.Select(s => new Sprite(s.Name, s.Size, () => ColourVision.Simulate(s.Pixels, d))));
            PngFile.Write(Path.ChangeExtension(sheet, $".{what.Replace(' ', '-')}.png"), ContactSheet.Render(row, tile: 300, columns: 6));
        }
        foreach (var d in Enum.GetValues<Deficiency>())
        {
            float apart = ColourVision.ColourDifference(ColourVision.Seen(a.Pixels, Sky, d, OnScreen), ColourVision.Seen(b.Pixels, Sky, d, OnScreen));
            Assert.True(apart >= 0.05f, $"{what}: with {d} only {apart:P1} of the picture looks different");
        }
    }

    public static TheoryData<string, Sprite, Sprite> Shapes()
    {
        var pairs = new TheoryData<string, Sprite, Sprite>();
        foreach (var (what, a, b) in PairList().Where(p => !p.What.StartsWith("power-ups", StringComparison.Ordinal)))
            pairs.Add(what, a, b);
        // Every drop is the same bubble; what sets them apart is the symbol in it, the HUD button's.
        for (int a = 0; a < 4; a++)
            for (int b = a + 1; b < 4; b++)
                pairs.Add($"power symbols {a} and {b}", Art.PowerIcon(a, 96), Art.PowerIcon(b, 96));
        return pairs;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_pair_differs_in_outline_with_no_colour_at_all(string what, Sprite a, Sprite b)
    {
        float apart = ColourVision.OutlineDifference(a.Pixels, b.Pixels, OnScreen);
        Assert.True(apart >= 0.01f, $"{what}: the outlines differ in only {apart:P1} of their area");
    }
}
