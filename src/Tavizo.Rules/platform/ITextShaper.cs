namespace Tavizo.Platform;

/// <summary>
/// Turns a text into the form that is drawn: Arabic letters in their contextual forms (lam-alef as
/// one ligature), vowel marks removed, digits Western, and the whole line in display order, so that
/// a right-to-left name reads right and the Latin words and digits inside it stay left-to-right.
/// The text that is stored is always the one typed; only the drawn copy is shaped.
/// </summary>
public interface ITextShaper
{
    string Shape(string text);

    /// <summary>The shaped line with the place of every typed character, for a caret. A shaper that
    /// keeps the text as it is need not say more.</summary>
    ShapedLine ShapeLine(string text)
    {
        var shown = Shape(text);
        if (shown == text) return ShapedLine.Unchanged(text);
        // Without a map from the shaper, a caret can only be placed in proportion.
        var at = new int[text.Length];
        for (int i = 0; i < at.Length; i++) at[i] = shown.Length == 0 ? -1 : (int)((long)i * shown.Length / text.Length);
        return new ShapedLine(shown, at, new bool[text.Length], false);
    }
}
