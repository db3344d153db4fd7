using System.Globalization;
using Tavizo.Text;
using Xunit.Abstractions;

namespace Tavizo.Tests.Text;

/// <summary>
/// Our bidirectional algorithm over Unicode's conformance files, and our joining table against
/// Unicode's. Names are one line without embeddings: the explicit embedding, override and isolate
/// controls are left out of the line rather than honoured, so the cases that hold one are out of
/// scope (counted and printed); every other case must come out as Unicode's files say.
/// </summary>
public sealed class UnicodeConformanceTests(ITestOutputHelper output)
{
    private static bool IsExplicit(BidiClass c) => c >= BidiClass.LRE;

    /// <summary>Compares one case; null when it comes out right, else what differs.</summary>
    private static string? Check(BidiClass[] classes, int[] codepoints, byte? direction, string?[] levels, int[] order, int? paragraph)
    {
        var got = BidiLine.Levels(classes, codepoints, out byte level, direction);
        if (paragraph is int p && p != level) return $"paragraph level {level}, not {p}";
        for (int i = 0; i < levels.Length; i++)
            if (levels[i] != "x" && levels[i] != got[i].ToString(CultureInfo.InvariantCulture))
                return $"levels {string.Join(' ', got)}, not {string.Join(' ', levels)}";
        // The display order of what is left in the line (the removed characters are not shown).
        var shown = BidiLine.VisualOrder(got).Where(i => levels[i] != "x").ToArray();
        return shown.SequenceEqual(order) ? null : $"order {string.Join(' ', shown)}, not {string.Join(' ', order)}";
    }

    [SkippableFact]
    public void The_bidirectional_algorithm_passes_BidiTest()
    {
        string file = UnicodeFiles.Path("BidiTest.txt");
        string?[] levels = [];
        int[] order = [];
        int passed = 0, outOfScope = 0;
        var failed = new List<string>();
        foreach (var line in UnicodeFiles.DataLines(file))
        {
            if (line.StartsWith("@Levels:", StringComparison.Ordinal)) { levels = line[8..].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries); continue; }
            if (line.StartsWith("@Reorder:", StringComparison.Ordinal)) { order = line[9..].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray(); continue; }
            if (line.StartsWith('@')) continue;
            var (input, bits) = (line.Split(';')[0], UnicodeFiles.Hex(line.Split(';')[1]));
            var classes = input.Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<BidiClass>).ToArray();
            // Bit 1: the paragraph's direction from its first strong letter; 2 left-to-right; 4 right-to-left.
            foreach (var (bit, direction) in new (int, byte?)[] { (1, null), (2, 0), (4, 1) })
            {
                if ((bits & bit) == 0) continue;
                if (classes.Any(IsExplicit)) { outOfScope++; continue; }
                if (Check(classes, [], direction, levels, order, null) is { } problem)
                {
                    if (failed.Count < 20) failed.Add($"{input} (direction {direction?.ToString(CultureInfo.InvariantCulture) ?? "auto"}): {problem}");
                    else failed.Add("");
                }
                else passed++;
            }
        }
        output.WriteLine($"BidiTest.txt: {passed} cases pass, {failed.Count} fail, {outOfScope} hold an explicit embedding, override or isolate (out of scope)");
        Assert.True(failed.Count == 0, $"{failed.Count} cases fail:\n" + string.Join('\n', failed.Where(f => f.Length > 0)));
        Assert.True(passed > 100_000, $"only {passed} cases read from {file}");
    }

    [SkippableFact]
    public void The_bidirectional_algorithm_passes_BidiCharacterTest()
    {
        string file = UnicodeFiles.Path("BidiCharacterTest.txt");
        int passed = 0, outOfScope = 0;
        var failed = new List<string>();
        foreach (var line in UnicodeFiles.DataLines(file))
        {
            var f = line.Split(';');
            var codepoints = f[0].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(UnicodeFiles.Hex).ToArray();
            var classes = codepoints.Select(BidiClasses.Of).ToArray();
            if (classes.Any(IsExplicit)) { outOfScope++; continue; }
            byte? direction = f[1].Trim() switch { "0" => 0, "1" => 1, _ => null };
            var levels = f[3].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            var order = f[4].Split((char[])[' ', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
            if (Check(classes, codepoints, direction, levels, order, int.Parse(f[2], CultureInfo.InvariantCulture)) is { } problem)
            {
                if (failed.Count < 20) failed.Add($"{f[0]} (direction {f[1]}): {problem}");
                else failed.Add("");
            }
            else passed++;
        }
        output.WriteLine($"BidiCharacterTest.txt: {passed} cases pass, {failed.Count} fail, {outOfScope} hold an explicit embedding, override or isolate (out of scope)");
        Assert.True(failed.Count == 0, $"{failed.Count} cases fail:\n" + string.Join('\n', failed.Where(f => f.Length > 0)));
        Assert.True(passed > 50_000, $"only {passed} cases read from {file}");
    }

    /// <summary>
    /// Every code point of the Arabic block and its supplement has the joining type ArabicShaping.txt
    /// gives it (one it does not list is transparent if it is a mark or an invisible format character,
    /// else non-joining), and so have the two joiners. The other scripts the file lists (Syriac, N'Ko,
    /// Mongolian, the extended Arabic blocks and more) are out of scope: names are joined in those two
    /// blocks only, and their letters are drawn unjoined.
    /// </summary>
    [SkippableFact]
    public void The_joining_table_agrees_with_ArabicShaping()
    {
        var listed = UnicodeFiles.DataLines(UnicodeFiles.Path("ArabicShaping.txt")).Select(l => l.Split(';'))
            .ToDictionary(f => UnicodeFiles.Hex(f[0]), f => f[2].Trim());
        var category = UnicodeFiles.DataLines(UnicodeFiles.Path("UnicodeData.txt")).Select(l => l.Split(';'))
            .ToDictionary(f => UnicodeFiles.Hex(f[0]), f => f[2]);
        static bool Ours(int cp) => cp is (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) or 0x200C or 0x200D;
        string Expected(int cp) => listed.TryGetValue(cp, out var t) ? t
            : category.GetValueOrDefault(cp) is "Mn" or "Me" or "Cf" ? "T" : "U";
        static string Letter(JoiningType t) => t switch
        {
            JoiningType.Right => "R",
            JoiningType.Dual => "D",
            JoiningType.Causing => "C",
            JoiningType.Transparent => "T",
            _ => "U",
        };

        var wrong = Enumerable.Range(0x0600, 0x0780 - 0x0600).Concat([0x200C, 0x200D]).Where(Ours)
            .Where(cp => Letter(ArabicJoining.TypeOf(cp)) != Expected(cp))
            .Select(cp => $"U+{cp:X4} is {Letter(ArabicJoining.TypeOf(cp))}, not {Expected(cp)}").ToList();
        output.WriteLine($"ArabicShaping.txt: {listed.Keys.Count(cp => !Ours(cp))} entries of other blocks out of scope");
        Assert.Empty(wrong);
    }
}
