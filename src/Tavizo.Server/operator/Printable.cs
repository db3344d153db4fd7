using System.Globalization;
using System.Text;

namespace Tavizo.Server.Operator;

/// <summary>
/// Texts that players wrote (names, e-mail addresses, keys), made safe to print on the operator's
/// terminal: a control character (a line break or tab that would forge a row, an ESC that the terminal
/// would obey), a line or paragraph separator, a direction override and a lone surrogate are each
/// shown as an escape, and the backslash as two, so that what is printed reads back as what is stored.
/// </summary>
internal static class Printable
{
    public static string Of(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? shown = null;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            string? escape = ch switch
            {
                '\\' => "\\\\",
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\x1b' => "\\e",
                _ when char.IsControl(ch) || ch is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069') =>
                    "\\u" + ((int)ch).ToString("X4", CultureInfo.InvariantCulture),
                _ when char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) => null,
                _ when char.IsLowSurrogate(ch) && i > 0 && char.IsHighSurrogate(text[i - 1]) => null,
                _ when char.IsSurrogate(ch) => "\\u" + ((int)ch).ToString("X4", CultureInfo.InvariantCulture),
                _ => null,
            };
            if (escape == null)
            {
                shown?.Append(ch);
                continue;
            }
            shown ??= new StringBuilder(text, 0, i, text.Length + 16);
            shown.Append(escape);
        }
        return shown?.ToString() ?? text;
    }
}
