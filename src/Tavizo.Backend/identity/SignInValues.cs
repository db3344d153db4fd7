using System.Security.Cryptography;
using System.Text;
using Microsoft.IdentityModel.Tokens;

namespace Tavizo.Backend.Identity;

/// <summary>The sign-in's own random values (the nonce; the state and the PKCE pair are the library's)
/// and their comparison with what came back.</summary>
public static class SignInValues
{
    /// <summary>32 random bytes as unpadded base64url: 43 characters.</summary>
    public static string Random() => Base64UrlEncoder.Encode(RandomNumberGenerator.GetBytes(32));

    /// <summary>Compares a value that came back with the one sent, in time that tells nothing of where they differ.</summary>
    public static bool Same(string? got, string expected) =>
        got != null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(got), Encoding.UTF8.GetBytes(expected));
}
