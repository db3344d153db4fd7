using System.Globalization;

namespace Tavizo.Backend.Accounts;

/// <summary>
/// A stored password as one self-describing text, in the "$algorithm$parameters$salt$hash" shape
/// that password hashes commonly take, so that the kind of a hash and its cost are read from the
/// hash itself: <c>$argon2id$v=19$m=19456,t=2,p=1$SALT$HASH</c> for today's hashes, and
/// <c>$pbkdf2-sha256$i=600000$SALT$HASH</c> for the older ones (salt and hash in base64, padded or not).
/// </summary>
public sealed record PasswordHash(string Encoded)
{
    public const string Argon2id = "argon2id";
    public const string Pbkdf2Sha256 = "pbkdf2-sha256";

    /// <summary>The algorithm's name; "" for a text that is not a hash of this shape.</summary>
    public string Algorithm => Parts() is { } p ? p[0] : "";

    /// <summary>The named parameters ("m", "t", "p" of Argon2id, "i" of PBKDF2); a parameter that is
    /// missing or not a whole number is absent.</summary>
    public IReadOnlyDictionary<string, long> Parameters
    {
        get
        {
            var found = new Dictionary<string, long>(StringComparer.Ordinal);
            if (Parts() is not { } p) return found;
            // Argon2id carries its version as a part of its own before the cost.
            foreach (var part in p[1..^2])
                foreach (var pair in part.Split(','))
                    if (pair.Split('=') is [var name, var value] && long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n))
                        found[name] = n;
            return found;
        }
    }

    /// <summary>The salt's and the hash's bytes; null when either is not base64 or is empty.</summary>
    public (byte[] Salt, byte[] Hash)? Bytes()
    {
        if (Parts() is not { } p) return null;
        return FromBase64(p[^2]) is { Length: > 0 } salt && FromBase64(p[^1]) is { Length: > 0 } hash ? (salt, hash) : null;
    }

    public static PasswordHash Of(string algorithm, string parameters, ReadOnlySpan<byte> salt, ReadOnlySpan<byte> hash) =>
        new($"${algorithm}${parameters}${ToBase64(salt)}${ToBase64(hash)}");

    private string[]? Parts()
    {
        if (Encoded is not { Length: > 1 } || Encoded[0] != '$') return null;
        var parts = Encoded[1..].Split('$');
        return parts.Length >= 4 && parts[0].Length > 0 ? parts : null;
    }

    private static string ToBase64(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=');

    private static byte[]? FromBase64(string text)
    {
        string padded = text.TrimEnd('=');
        padded += new string('=', (4 - padded.Length % 4) % 4);
        try { return Convert.FromBase64String(padded); }
        catch (FormatException) { return null; }
    }

    /// <summary>No secret, not even the salt, in a printed record.</summary>
    public override string ToString() =>
        $"{(Algorithm is { Length: > 0 } a ? a : "unknown")} hash ({string.Join(", ", Parameters.Select(p => $"{p.Key}={p.Value}"))})";
}
