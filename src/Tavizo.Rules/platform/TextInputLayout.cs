using System.Globalization;
using System.Text;

namespace Tavizo.Platform;

/// <summary>
/// Where a text input's text and caret go in its field: the text as drawn (shaped, or dots when
/// masked, or the placeholder), the caret between the right two glyphs even in right-to-left text,
/// and the scroll that keeps the caret in sight when the text is wider than the field. Hosts draw
/// from it; a click is turned into a caret position with it.
/// </summary>
public sealed class TextInputLayout
{
    /// <summary>Space between the field's sides and its text, as a share of the font size: about half a
    /// letter's height, so that the text stands clear of a drawn border on either side (right-to-left
    /// text starts at the right one).</summary>
    public const float PaddingShare = 0.55f;
    public const char MaskDot = '\u2022';

    private readonly float[] caretX;
    private readonly int[] stops;

    private TextInputLayout(CanvasRect field, float size, string shown, bool placeholder, float textX, float width, float[] caretX, int[] stops, int caret)
    {
        Field = field;
        FontSize = size;
        Shown = shown;
        IsPlaceholder = placeholder;
        TextX = textX;
        Width = width;
        this.caretX = caretX;
        this.stops = stops;
        CaretX = textX + caretX[StopIndex(stops, caret)];
    }

    public CanvasRect Field { get; }
    /// <summary>The font size in canvas pixels, the element's scale applied.</summary>
    public float FontSize { get; }
    /// <summary>What is drawn, left to right.</summary>
    public string Shown { get; }
    public bool IsPlaceholder { get; }
    /// <summary>The canvas x at which <see cref="Shown"/> starts; may lie left of the field when scrolled.</summary>
    public float TextX { get; }
    public float Width { get; }
    public float CaretX { get; }

    /// <summary>The layout of the input this frame, measured with its engine's text widths; keeps
    /// the input's scroll so that the caret stays in the field.</summary>
    public static TextInputLayout Arrange(TextInput input)
    {
        var engine = input.Engine;
        var rect = input.Object.Get<LayoutRect>();
        var field = rect?.CanvasRect ?? new CanvasRect(0, 0, 0, 0);
        float size = input.FontSize * (rect?.WorldScale ?? 1f);
        float pad = size * PaddingShare;
        Func<string, float> measure = s => s.Length == 0 ? 0 : engine.TextWidth(s, size);

        string typed = input.Text;
        var stops = Boundaries(typed);
        string shown;
        bool placeholder = typed.Length == 0, rightToLeft = false;
        float[] xs = new float[stops.Length];
        if (placeholder)
        {
            shown = engine.TextShaper.Shape(input.Placeholder);
        }
        else if (input.Masked)
        {
            shown = new string(MaskDot, stops.Length - 1);
            float dot = measure(MaskDot.ToString());
            for (int k = 0; k < stops.Length; k++) xs[k] = k * dot;
        }
        else
        {
            var line = engine.TextShaper.ShapeLine(typed);
            shown = line.Text;
            rightToLeft = line.RightToLeft;
            // Between the two letters of a ligature there is no place to show a caret.
            stops = stops.Where(k => k == 0 || k == typed.Length || line.GlyphAt[k - 1] < 0 || line.GlyphAt[k - 1] != line.GlyphAt[k]).ToArray();
            xs = new float[stops.Length];
            var prefix = Prefixes(shown, measure);
            for (int k = 0; k < stops.Length; k++) xs[k] = CaretOffset(typed, line, stops[k], prefix);
        }

        float width = measure(shown);
        float room = MathF.Max(0, field.Width - 2 * pad);
        float textX;
        if (placeholder || width <= room)
        {
            input.Scroll = 0;
            textX = rightToLeft ? field.X + field.Width - pad - width : field.X + pad;
        }
        else
        {
            float caret = xs[StopIndex(stops, input.Caret)];
            float scroll = Math.Clamp(input.Scroll, 0, width - room);
            if (caret < scroll) scroll = caret;
            else if (caret > scroll + room) scroll = caret - room;
            input.Scroll = scroll;
            textX = field.X + pad - scroll;
        }
        return new TextInputLayout(field, size, shown, placeholder, textX, width, xs, stops, input.Caret);
    }

    /// <summary>The caret position next to this one on the screen, to the left or to the right: the
    /// arrows go the way they point, whichever way the letters under them run. Where the text is
    /// selected, its end on that side.</summary>
    public int Beside(int caret, bool left, bool fromSelection = false)
    {
        const float Same = 0.01f;
        int at = StopIndex(stops, caret);
        float x = caretX[at];
        int best = -1;
        for (int k = 0; k < stops.Length; k++)
        {
            if (fromSelection)
            {
                if (best < 0 || (left ? caretX[k] < caretX[best] : caretX[k] > caretX[best])) best = k;
                continue;
            }
            // How far a step to this place goes the way of the arrow.
            float d = left ? x - caretX[k] : caretX[k] - x;
            if (d <= Same) continue;
            float bestD = best < 0 ? float.MaxValue : left ? x - caretX[best] : caretX[best] - x;
            if (d < bestD - Same || (MathF.Abs(d - bestD) <= Same && Math.Abs(k - at) < Math.Abs(best - at))) best = k;
        }
        return best < 0 ? caret : stops[best];
    }

    /// <summary>The caret position nearest a canvas x.</summary>
    public int CaretAt(float x)
    {
        int best = 0;
        for (int k = 1; k < stops.Length; k++)
            if (MathF.Abs(TextX + caretX[k] - x) < MathF.Abs(TextX + caretX[best] - x)) best = k;
        return stops[best];
    }

    /// <summary>The width of each start of the text, glyph by glyph: the fonts draw each glyph at its
    /// own advance, so the widths add up, and a long paste costs one measure a glyph, not one a start.</summary>
    private static float[] Prefixes(string shown, Func<string, float> measure)
    {
        var prefix = new float[shown.Length + 1];
        for (int k = 0; k < shown.Length;)
        {
            int len = char.IsHighSurrogate(shown[k]) && k + 1 < shown.Length && char.IsLowSurrogate(shown[k + 1]) ? 2 : 1;
            float end = prefix[k] + measure(shown.Substring(k, len));
            for (int j = 1; j <= len; j++) prefix[k + j] = end;
            k += len;
        }
        return prefix;
    }

    private static int StopIndex(int[] stops, int caret)
    {
        int k = 0;
        while (k + 1 < stops.Length && stops[k + 1] <= caret) k++;
        return k;
    }

    /// <summary>The places a caret can stand: before and after each character, a letter with its marks counting as one.</summary>
    private static int[] Boundaries(string s)
    {
        var list = new List<int> { 0 };
        for (int i = 0; i < s.Length;)
        {
            i += StringInfo.GetNextTextElementLength(s, i);
            list.Add(i);
        }
        return list.ToArray();
    }

    /// <summary>
    /// The caret after the typed character before it: on that glyph's right in left-to-right text,
    /// on its left in right-to-left text. At the start, or after characters that are not drawn, it
    /// stands before the next drawn one instead.
    /// </summary>
    private static float CaretOffset(string typed, ShapedLine line, int at, float[] prefix)
    {
        float Edge(int j, bool trailing)
        {
            int g = line.GlyphAt[j];
            int len = g + 1 < line.Text.Length && char.IsHighSurrogate(line.Text[g]) ? 2 : 1;
            bool right = trailing != line.RightToLeftAt[j];
            return prefix[right ? Math.Min(g + len, prefix.Length - 1) : g];
        }
        for (int j = at - 1; j >= 0; j--)
        {
            if (line.GlyphAt[j] < 0) continue;
            // After a space or a sign, where the writing may turn, the caret goes where the next letter stands.
            if (!IsNeutral(typed, j)) return Edge(j, trailing: true);
            for (int n = at; n < line.GlyphAt.Length; n++)
                if (line.GlyphAt[n] >= 0) return Edge(n, trailing: false);
            return Edge(j, trailing: true);
        }
        for (int j = at; j < line.GlyphAt.Length; j++)
            if (line.GlyphAt[j] >= 0) return Edge(j, trailing: false);
        return line.RightToLeft ? prefix[^1] : 0;
    }

    private static bool IsNeutral(string s, int at)
    {
        if (Rune.DecodeFromUtf16(s.AsSpan(at), out var r, out _) != System.Buffers.OperationStatus.Done) return true;
        return Rune.IsWhiteSpace(r) || Rune.IsPunctuation(r) || Rune.IsSymbol(r);
    }

    /// <summary>A width close enough where no host measures: wide East Asian characters a full em, others about half.</summary>
    public static float ApproximateWidth(string text, float size)
    {
        float em = 0;
        foreach (var r in text.EnumerateRunes())
            em += r.Value is (>= 0x1100 and <= 0x115F) or (>= 0x2E80 and <= 0xA4CF) or (>= 0xAC00 and <= 0xD7A3)
                or (>= 0xF900 and <= 0xFAFF) or (>= 0xFF00 and <= 0xFF60) or >= 0x20000 ? 1f : 0.55f;
        return em * size;
    }
}
