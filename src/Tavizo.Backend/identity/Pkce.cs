using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Tokens;

namespace Tavizo.Backend.Identity;

/// <summary>Proof key for the code exchange (RFC 7636, S256), and the other random values of a sign-in.</summary>
public static class Pkce
{
    /// <summary>32 random bytes as unpadded base64url: 43 characters, the shortest verifier allowed.</summary>
    public static string RandomValue() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    public static string Challenge(string verifier) =>
        Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>Compares a value that came back with the one sent, in time that tells nothing of where they differ.</summary>
    public static bool SameValue(string? got, string expected) =>
        got != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(got), Encoding.UTF8.GetBytes(expected));
}
