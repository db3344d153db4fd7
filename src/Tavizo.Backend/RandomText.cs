namespace Tavizo.Backend;

/// <summary>Random values from the system's cryptographic source, as text safe in a path, a file or a link.</summary>
internal static class RandomText
{
    /// <summary>That many random bytes in URL-safe base64 without padding.</summary>
    public static string Base64Url(int bytes) =>
        Convert.ToBase64String(SystemRandom.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Hex(int bytes) => Convert.ToHexString(SystemRandom.GetBytes(bytes)).ToLowerInvariant();
}
