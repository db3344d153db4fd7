using System.Text;
using Tavizo.Platform;

namespace Tavizo.Text;

/// <summary>
/// Our shaper for names: Arabic letters to their contextual presentation forms by the Unicode
/// joining rules (lam-alef as one of the four ligatures), the harakat and the superscript alef
/// removed, Arabic-Indic and Eastern Arabic-Indic digits made Western, and the line put in display
/// order by the bidirectional algorithm. Latin, Chinese and Japanese text comes back as it went in.
/// </summary>
public sealed class ArabicShaper : ITextShaper
{
    private const int Replacement = 0xFFFD;

    public string Shape(string text) => ShapeLine(text).Text;

    public ShapedLine ShapeLine(string text)
    {
        if (!NeedsShaping(text)) return ShapedLine.Unchanged(text);

        // The typed characters, each with where it starts in the typed text.
        var units = new List<ShapingUnit>(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int cp, len = 1;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                len = 2;
            }
            else cp = char.IsSurrogate(text[i]) ? Replacement : text[i];
            if (!ArabicJoining.IsVowelMark(cp)) units.Add(new ShapingUnit(cp, cp, i, len));
            i += len;
        }

        Join(units);
        var letters = new List<ShapingUnit>(units.Count);
        foreach (var u in units) if (!u.Merged) letters.Add(u);

        var typed = new int[letters.Count];
        for (int k = 0; k < typed.Length; k++) typed[k] = letters[k].Typed;
        var levels = BidiLine.Levels(typed, out byte paragraph);

        // Marks stay behind the letter they sit on when a right-to-left run is turned round.
        var clusters = new List<(int First, int Count)>();
        for (int k = 0; k < letters.Count; k++)
        {
            if (clusters.Count > 0 && BidiClasses.Of(letters[k].Typed) == BidiClass.NSM && levels[k] == levels[clusters[^1].First])
                clusters[^1] = (clusters[^1].First, clusters[^1].Count + 1);
            else clusters.Add((k, 1));
        }
        var clusterLevels = clusters.Select(c => levels[c.First]).ToArray();
        var order = BidiLine.VisualOrder(clusterLevels);

        var glyphAt = new int[text.Length];
        Array.Fill(glyphAt, -1);
        // What is not drawn goes with the line.
        var rtl = new bool[text.Length];
        Array.Fill(rtl, paragraph == 1);
        var shown = new StringBuilder(text.Length);
        foreach (int c in order)
        {
            var (first, count) = clusters[c];
            for (int k = first; k < first + count; k++)
            {
                var u = letters[k];
                bool odd = levels[k] % 2 == 1;
                if (IsDrawn(u.Typed))
                {
                    int glyph = odd ? BidiBrackets.Mirror(u.Shown) : u.Shown;
                    Mark(glyphAt, u, shown.Length);
                    if (u.Partner is ShapingUnit p) Mark(glyphAt, p, shown.Length);
                    shown.Append(char.ConvertFromUtf32(WesternDigit(glyph)));
                }
                for (int i = u.Start; i < u.Start + u.Length; i++) rtl[i] = odd;
                if (u.Partner is ShapingUnit q) for (int i = q.Start; i < q.Start + q.Length; i++) rtl[i] = odd;
            }
        }
        return new ShapedLine(shown.ToString(), glyphAt, rtl, paragraph == 1);
    }

    /// <summary>Only a text with a right-to-left letter or an Arabic digit or mark changes. A text
    /// already made of presentation forms has been shaped before (a field whose text was replaced by
    /// its shaped copy) and is in display order already: shaping it again would turn it back round.</summary>
    private static bool NeedsShaping(string text)
    {
        bool rightToLeft = false;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (ArabicJoining.IsPresentationForm(cp)) return false;
            if (cp is (>= 0x0600 and <= 0x06FF) or (>= 0x0750 and <= 0x077F) || BidiClasses.Of(cp) is BidiClass.R or BidiClass.AL)
                rightToLeft = true;
        }
        return rightToLeft;
    }

    /// <summary>Each letter takes the form its neighbours ask for, marks between them not counting;
    /// lam and a following alef become one ligature.</summary>
    private static void Join(List<ShapingUnit> units)
    {
        var types = units.Select(u => ArabicJoining.TypeOf(u.Typed)).ToArray();
        for (int k = 0; k < units.Count; k++)
        {
            var type = types[k];
            if (type == JoiningType.NonJoining) units[k].Shown = ArabicJoining.Form(units[k].Typed, false, false);
            if (type is not (JoiningType.Dual or JoiningType.Right)) continue;
            int before = Neighbour(types, k, -1), after = Neighbour(types, k, +1);
            bool joinsBefore = before >= 0 && types[before] is JoiningType.Dual or JoiningType.Causing;
            bool joinsAfter = type == JoiningType.Dual && after >= 0 && types[after] is JoiningType.Dual or JoiningType.Right or JoiningType.Causing;
            var u = units[k];
            if (u.Typed == ArabicJoining.Lam && after >= 0 && ArabicJoining.LamAlef(units[after].Typed, joinsBefore) is int ligature and > 0)
            {
                u.Shown = ligature;
                u.Partner = units[after];
                units[after].Merged = true;
                // The ligature ends the joining: what follows the alef starts afresh, as after any alef.
                k = after;
                continue;
            }
            u.Shown = ArabicJoining.Form(u.Typed, joinsBefore, joinsAfter);
        }
    }

    private static int Neighbour(JoiningType[] types, int k, int step)
    {
        for (int j = k + step; j >= 0 && j < types.Length; j += step)
            if (types[j] != JoiningType.Transparent) return j;
        return -1;
    }

    /// <summary>Controls and the invisible formatting characters (joiners, direction marks) have no glyph.</summary>
    private static bool IsDrawn(int cp)
    {
        var c = BidiClasses.Of(cp);
        if (c is BidiClass.BN or >= BidiClass.LRE) return false;
        return cp is not (0x200E or 0x200F or 0x061C);
    }

    private static int WesternDigit(int cp) => cp switch
    {
        >= 0x0660 and <= 0x0669 => '0' + cp - 0x0660,
        >= 0x06F0 and <= 0x06F9 => '0' + cp - 0x06F0,
        _ => cp,
    };

    private static void Mark(int[] glyphAt, ShapingUnit u, int glyph)
    {
        for (int i = u.Start; i < u.Start + u.Length; i++) glyphAt[i] = glyph;
    }
}
