using System.Text;

namespace Tavizo.Desktop.Text;

/// <summary>Splits a text into lines, and a line into runs, each drawn by the first font that has its characters.</summary>
public static class TextRuns
{
    public const int MissingBox = 0x25A1;

    public static string[] Lines(string text) => text.Replace("\r\n", "\n").Split('\n');

    /// <summary>
    /// The runs of one line. <paramref name="faces"/> tells, in order of preference, whether each font
    /// has a character. A character stays in the current run while that run's font has it, so spaces
    /// and digits inside a Chinese text do not break it into pieces of mismatched style. A character no
    /// font has (a typed emoji, say) shows as a white square, the box readers know for a missing letter,
    /// in the run it is in (or the first font's).
    /// </summary>
    public static List<TextRun> Split(string line, IReadOnlyList<Func<int, bool>> faces)
    {
        var runs = new List<TextRun>();
        var current = new StringBuilder();
        int face = -1;
        foreach (var rune in line.EnumerateRunes())
        {
            var shown = rune;
            int cp = rune.Value;
            int want = face >= 0 && faces[face](cp) ? face : FirstHaving(faces, cp);
            if (want < 0)
            {
                want = face >= 0 ? face : 0;
                if (faces[want](MissingBox)) shown = new Rune(MissingBox);
            }
            if (want != face && current.Length > 0)
            {
                runs.Add(new TextRun(face, current.ToString()));
                current.Clear();
            }
            face = want;
            current.Append(shown.ToString());
        }
        if (current.Length > 0) runs.Add(new TextRun(face, current.ToString()));
        return runs;
    }

    private static int FirstHaving(IReadOnlyList<Func<int, bool>> faces, int cp)
    {
        for (int i = 0; i < faces.Count; i++)
            if (faces[i](cp)) return i;
        return -1;
    }

    /// <summary>
    /// HUD counters and clocks ("12", "3:07", "x2") read better in the bold face: a text of digits and
    /// the few signs that go with numbers, with at least one digit.
    /// </summary>
    public static bool IsNumeric(string text)
    {
        bool digit = false;
        foreach (char c in text)
        {
            if (char.IsAsciiDigit(c)) digit = true;
            else if (" :/.,%+-x×\n".IndexOf(c) < 0) return false;
        }
        return digit;
    }
}
