namespace Tavizo.Platform;

/// <summary>The stored form every credential store shares: its prefix, then the sealed bytes in base 64.</summary>
public static class SealedText
{
    /// <summary>The sealed bytes of a stored value, or false when the value does not carry the prefix
    /// or is not base 64 after it (a value that was never sealed).</summary>
    public static bool TryRead(string stored, string prefix, out byte[] sealedBytes)
    {
        sealedBytes = Array.Empty<byte>();
        if (!stored.StartsWith(prefix, StringComparison.Ordinal)) return false;
        try
        {
            sealedBytes = Convert.FromBase64String(stored[prefix.Length..]);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
