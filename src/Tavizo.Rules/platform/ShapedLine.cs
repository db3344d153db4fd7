namespace Tavizo.Platform;

/// <summary>
/// A line as it is drawn, with where each typed character went, so that a caret between two typed
/// characters can be put between the right two glyphs.
/// </summary>
/// <param name="Text">What is drawn, left to right.</param>
/// <param name="GlyphAt">For each 16-bit unit of the typed text, the index in <paramref name="Text"/>
/// of the glyph it became (both halves of a surrogate pair, and both letters of a ligature, point to
/// the same glyph); −1 for a character that is not drawn (a vowel mark, a control).</param>
/// <param name="RightToLeftAt">For each 16-bit unit of the typed text, whether it runs right to left.</param>
/// <param name="RightToLeft">The line's own direction, from its first strong letter.</param>
public sealed record ShapedLine(string Text, int[] GlyphAt, bool[] RightToLeftAt, bool RightToLeft)
{
    /// <summary>A line drawn as it was typed, unit for unit.</summary>
    public static ShapedLine Unchanged(string text)
    {
        var at = new int[text.Length];
        for (int i = 0; i < at.Length; i++) at[i] = char.IsLowSurrogate(text[i]) && i > 0 ? i - 1 : i;
        return new ShapedLine(text, at, new bool[text.Length], false);
    }
}
