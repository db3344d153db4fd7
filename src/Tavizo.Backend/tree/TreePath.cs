using System.Text;

namespace Tavizo.Backend.Tree;

/// <summary>
/// The bounds of the tree: which keys and texts it takes. A key names one level, so it may not be
/// empty or hold '/', and it holds no control character and no broken UTF-16 (two different broken
/// keys would otherwise be stored as the same text). Lengths are bounded so that no one write can
/// make a read of its board or player node heavy.
/// </summary>
public static class TreePath
{
    public const int MaxKeyLength = 256;
    public const int MaxDepth = 32;
    /// <summary>The largest leaf text, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 64 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>Why the keys do not make a path, or null when they do.</summary>
    public static string? Problem(IReadOnlyList<string> keys)
    {
        if (keys.Count > MaxDepth) return $"the path is {keys.Count} keys deep, over {MaxDepth}";
        foreach (var key in keys)
        {
            if (key.Length == 0) return "a key is empty";
            if (key.Length > MaxKeyLength) return $"a key is {key.Length} characters long, over {MaxKeyLength}";
            if (key.Contains('/')) return "a key holds '/'";
            if (key.Any(char.IsControl)) return "a key holds a control character";
            if (!WellFormed(key)) return "a key is not well-formed text";
        }
        return null;
    }

    /// <summary>Why the text cannot be stored, or null when it can.</summary>
    public static string? TextProblem(string text)
    {
        if (!WellFormed(text)) return "the text is not well-formed";
        int bytes = StrictUtf8.GetByteCount(text);
        return bytes > MaxTextBytes ? $"the text is {bytes} bytes long, over {MaxTextBytes}" : null;
    }

    /// <summary>Why a write of the text (null: a removal) at the keys cannot be stored, or null when it can.</summary>
    public static string? WriteProblem(IReadOnlyList<string> keys, string? text) =>
        Problem(keys) ?? (keys.Count == 0 ? "the root cannot be written" : null) ?? (text == null ? null : TextProblem(text));

    public static string Join(IReadOnlyList<string> keys) => string.Join('/', keys);

    private static bool WellFormed(string text)
    {
        try
        {
            StrictUtf8.GetByteCount(text);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }
}
