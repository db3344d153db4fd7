using System.Globalization;
using System.Text;

namespace Tavizo.Services;

/// <summary>
/// Cuts a name to what a place on the board has room for, with "…" where it was cut. The game cannot
/// measure the hosts' fonts, so each character counts by a rough width in ems: wide for Chinese and
/// Japanese, narrow for i, l and the like. Cuts fall between whole characters (a letter with its
/// marks, a surrogate pair), never inside one.
/// </summary>
public static class NameFit
{
    public const string Ellipsis = "…";

    /// <summary>Cuts to a width measured by <paramref name="width"/> (the host's fonts): the longest start
    /// of whole characters that fits with the ellipsis, or the whole text where it fits.</summary>
    public static string Fit(string text, float room, Func<string, float> width)
    {
        if (width(text) <= room) return text;
        var starts = new List<int>();
        var e = StringInfo.GetTextElementEnumerator(text);
        while (e.MoveNext()) starts.Add(e.ElementIndex);
        // The widest start that fits: found by halving, a name of a million letters costs a few measures.
        int lo = 0, hi = starts.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (width(text[..starts[mid]] + Ellipsis) <= room) lo = mid;
            else hi = mid - 1;
        }
        return text[..starts[lo]] + Ellipsis;
    }

    public static string Fit(string text, float ems)
    {
        float used = 0;
        var e = StringInfo.GetTextElementEnumerator(text);
        int end = 0;
        while (e.MoveNext())
        {
            used += Width(e.GetTextElement());
            if (used > ems) return text[..CutAt(text, end, ems)] + Ellipsis;
            end = e.ElementIndex + e.GetTextElement().Length;
        }
        return text;
    }

    /// <summary>Where to cut so that the ellipsis fits too.</summary>
    private static int CutAt(string text, int end, float ems)
    {
        float room = ems - Width(Ellipsis);
        float used = 0;
        int cut = 0;
        var e = StringInfo.GetTextElementEnumerator(text[..end]);
        while (e.MoveNext())
        {
            used += Width(e.GetTextElement());
            if (used > room) break;
            cut = e.ElementIndex + e.GetTextElement().Length;
        }
        return cut;
    }

    private static float Width(string element)
    {
        var rune = Rune.GetRuneAt(element, 0);
        int c = rune.Value;
        if (c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3 or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6 or >= 0x20000 and <= 0x3FFFD
            or 0x2026)
            return 1f;
        if (c >= 0x1F000) return 1.2f; // pictographs
        if (c < 128 && "iljtfrI.,:;'!|()[] ".Contains((char)c)) return 0.35f;
        if (c < 128 && "mwMW@".Contains((char)c)) return 0.95f;
        if (Rune.IsUpper(rune) || Rune.IsDigit(rune)) return 0.7f;
        return 0.6f;
    }
}
