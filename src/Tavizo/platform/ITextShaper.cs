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
}
