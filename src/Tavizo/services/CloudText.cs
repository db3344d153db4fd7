using System.Globalization;

namespace Tavizo.Services;

/// <summary>
/// The text forms of the cloud tree. Every value is written as a text; a reader takes the text of
/// whatever is stored, so a number or a boolean that another client stored natively reads the same.
/// </summary>
public static class CloudText
{
    public static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Boolean(bool value) => value ? "True" : "False";

    /// <summary>A value's text; a keyed object has none, so it never reads as a number or a word.</summary>
    public static string? TextOf(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => Boolean(b),
        IReadOnlyDictionary<string, object?> or IDictionary<string, object?> => null,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };

    public static bool TryInt(object? value, out int result) =>
        int.TryParse(TextOf(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);

    /// <summary>"True" or "False", letter case ignored.</summary>
    public static bool TryBool(object? value, out bool result) => bool.TryParse(TextOf(value), out result);

    /// <summary>A key the tree may be addressed by: one level, so no id or board name can reach
    /// another node than its own.</summary>
    public static bool IsKey(string? key) => !string.IsNullOrEmpty(key) && !key.Contains('/');
}
