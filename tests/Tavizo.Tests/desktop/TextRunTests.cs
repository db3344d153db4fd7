using Tavizo.Desktop.Host;
using Tavizo.Desktop.Text;

namespace Tavizo.Tests.Desktop;

public class TextRunTests
{
    // Two made-up fonts: one with ASCII only, one with CJK and its own space.
    private static readonly Func<int, bool>[] Faces =
    [
        cp => cp < 128,
        cp => cp == ' ' || (cp >= 0x3040 && cp <= 0x9FFF),
    ];

    public static TheoryData<string, string[]> Cases => new()
    {
        { "Level 1", ["0:Level 1"] },
        { "你好", ["1:你好"] },
        { "Score 你好", ["0:Score ", "1:你好"] },
        // The space between Chinese words stays with them: the current font has it.
        { "你好 世界 ok", ["1:你好 世界 ", "0:ok"] },
        // A character no font has travels with the run it is in...
        { "ab\u2603cd", ["0:ab\u2603cd"] },
        // ...or takes the first font at the start of a line.
        { "\u2603你", ["0:\u2603", "1:你"] },
        // A character outside the basic plane is one character, not two halves.
        { "a\U0001F600", ["0:a\U0001F600"] },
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
        foreach (var cp in "中文日本語あいうカタカナ") Assert.True(cjk.Has(cp), $"U+{(int)cp:X4}");
        Assert.False(latin.Has('中'));
        Assert.False(latin.Has(0x10FFFF));

        var runs = TextRuns.Split("Top 中文", [latin.Has, cjk.Has]);
        Assert.Equal([new TextRun(0, "Top "), new TextRun(1, "中文")], runs);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 })]             // a header that ends early
    [InlineData(new byte[] { (byte)'P', (byte)'K', 3, 4, 0, 0, 0, 0, 0, 0, 0, 0 })] // not a font
    public void ABrokenFontFileIsRefusedClearly(byte[] data) =>
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(data));

    [Fact]
    public void PackedGlyphsNeitherOverlapNorLeaveTheAtlas()
    {
        var random = new Random(7);
        var boxes = Enumerable.Range(0, 400).Select(_ => (random.Next(0, 120), random.Next(0, 120))).ToList();
        boxes.Add((900, 40)); // wider than a square guess would be
        const int pad = 2;
        var (w, h, places) = ShelfPacker.Pack(boxes, pad);
        var rects = boxes.Select((b, i) => (X: places[i].X - pad, Y: places[i].Y - pad, W: b.Item1 + 2 * pad, H: b.Item2 + 2 * pad)).ToList();
        foreach (var r in rects) Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.W <= w && r.Y + r.H <= h, $"{r} outside {w}x{h}");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i], rects[j]);
                bool overlap = a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;
                Assert.False(overlap, $"{a} overlaps {b}");
            }
    }
}
