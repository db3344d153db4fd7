using Tavizo.Desktop.Host;
using Tavizo.Desktop.Text;

namespace Tavizo.Tests.Desktop;

public class TextRunTests
{
    // Two made-up fonts: one with ASCII only, one with CJK and its own space.
    private static readonly Func<int, bool>[] Faces =
    [
        cp => cp < 128 || cp == TextRuns.MissingBox,
        cp => cp == ' ' || (cp >= 0x3040 && cp <= 0x9FFF),
    ];

    public static TheoryData<string, string[]> Cases => new()
    {
        { "Level 1", ["0:Level 1"] },
        { "你好", ["1:你好"] },
        { "Score 你好", ["0:Score ", "1:你好"] },
        // The space between Chinese words stays with them: the current font has it.
        { "你好 世界 ok", ["1:你好 世界 ", "0:ok"] },
        // A character no font has shows as a box in the run it is in...
        { "ab\u2603cd", ["0:ab\u25A1cd"] },
        { "你\u2603", ["1:你\u2603"] }, // (this font has no box to show)
        // ...or in the first font at the start of a line.
        { "\u2603你", ["0:\u25A1", "1:你"] },
        // A character outside the basic plane is one character, not two halves.
        { "a\U0001F600", ["0:a\u25A1"] },
        { "a\U00020000", ["0:a\u25A1"] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ALineSplitsWhereTheFontMustChange(string line, string[] expected)
    {
        var runs = TextRuns.Split(line, Faces).Select(r => $"{r.Face}:{r.Text}");
        Assert.Equal(expected, runs);
    }

    [Fact]
    public void LinesSplitAtNewlines() =>
        Assert.Equal(["Game", "Over", ""], TextRuns.Lines("Game\r\nOver\n"));

    [Theory]
    [InlineData("0:51", true)]
    [InlineData("12", true)]
    [InlineData("x2", true)]
    [InlineData("3/26", true)]
    [InlineData("Level 1", false)]
    [InlineData(":", false)]
    [InlineData("", false)]
    public void NumbersAreTold(string text, bool numeric) => Assert.Equal(numeric, TextRuns.IsNumeric(text));

    [Fact]
    public void TheShippedFontsCoverTheGamesScripts()
    {
        var latin = FontCoverage.Read(File.ReadAllBytes(Assets.Font("DejaVuSans.ttf")));
        var bold = FontCoverage.Read(File.ReadAllBytes(Assets.Font("DejaVuSans-Bold.ttf")));
        var cjk = FontCoverage.Read(File.ReadAllBytes(Assets.Font("DroidSansFallbackFull.ttf")));
        foreach (var cp in "AZaz09:éß") Assert.True(latin.Has(cp) && bold.Has(cp), $"U+{(int)cp:X4}");
        // Arabic presentation forms (alef final, lam-alef ligature, beh initial).
        foreach (int cp in new[] { 0xFE8E, 0xFEFB, 0xFE91 }) Assert.True(latin.Has(cp), $"U+{cp:X4}");
        // What typed names need: the box of a missing character, the dot of a password.
        foreach (int cp in new[] { TextRuns.MissingBox, Tavizo.Platform.TextInputLayout.MaskDot }) Assert.True(latin.Has(cp), $"U+{cp:X4}");
        foreach (var cp in "中文日本語あいうカタカナ") Assert.True(cjk.Has(cp), $"U+{(int)cp:X4}");
        Assert.False(latin.Has('中'));
        Assert.False(latin.Has(0x10FFFF));

        var runs = TextRuns.Split("Top 中文", [latin.Has, cjk.Has]);
        Assert.Equal([new TextRun(0, "Top "), new TextRun(1, "中文")], runs);
    }

    [Fact]
    public void TheShaperNeverTurnsALetterTheFontHasIntoAFormItLacks()
    {
        var latin = FontCoverage.Read(File.ReadAllBytes(Assets.Font("DejaVuSans.ttf")));
        var missing = new List<string>();
        for (int letter = 0x0621; letter <= 0x06FF; letter++)
            foreach (var (before, after) in new[] { (false, false), (true, false), (false, true), (true, true) })
            {
                int form = Tavizo.Text.ArabicJoining.Form(letter, before, after);
                if (latin.Has(letter) && !latin.Has(form)) missing.Add($"U+{letter:X4}->U+{form:X4}");
            }
        for (int ligature = 0xFEF5; ligature <= 0xFEFC; ligature++)
            if (!latin.Has(ligature)) missing.Add($"U+{ligature:X4}");
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 })]             // a header that ends early
    [InlineData(new byte[] { (byte)'P', (byte)'K', 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 })] // not a font
    public void ABrokenFontFileIsRefusedClearly(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(data));

    [Fact]
    public void GlyphsAddedToTheAtlasNeitherOverlapNorLeaveItAndAFullAtlasSaysSo()
    {
        var random = new Random(7);
        const int pad = 2;
        using var atlas = new GlyphAtlas();
        var rects = new List<(float X, float Y, float W, float H)>();
        // Glyph by glyph until it is full, as a player typing ever new characters would fill it.
        while (rects.Count < 5000)
        {
            int w = random.Next(0, 120), h = random.Next(0, 120);
            if (atlas.Place(w, h, default, pad) is not { } place) break;
            rects.Add((place.X - pad, place.Y - pad, w + 2 * pad, h + 2 * pad));
        }
        Assert.InRange(rects.Count, 1000, 4999);
        Assert.Equal(GlyphAtlas.MaxHeight, atlas.Height);
        Assert.Null(atlas.Place(GlyphAtlas.Width + 1, 10, default, pad));
        foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= GlyphAtlas.Width && r.Y + r.H <= atlas.Height, $"{r} outside");
        var byRow = rects.OrderBy(r => r.Y).ToList();
        for (int i = 0; i < byRow.Count; i++)
            for (int j = i + 1; j < byRow.Count && byRow[j].Y < byRow[i].Y + byRow[i].H; j++)
            {
                var (a, b) = (byRow[i], byRow[j]);
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
    }
}
