using System.Security.Cryptography;
using System.Text;

namespace Tavizo.Backend.Accounts;

/// <summary>
/// Salted PBKDF2-SHA256. The iteration count is stored beside each hash, so raising the cost later
/// leaves older hashes readable, and a sign-in upgrades them.
/// </summary>
public sealed class PasswordHasher
{
    public const string Algorithm = "pbkdf2-sha256";
    /// <summary>The OWASP floor for PBKDF2-SHA256.</summary>
    public const int DefaultIterations = 600_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public PasswordHasher(int iterations = DefaultIterations) => Iterations = iterations;

    public int Iterations { get; }

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new PasswordHash(Algorithm, Iterations, Convert.ToBase64String(salt), Convert.ToBase64String(Derive(password, salt, Iterations)));
    }

    /// <summary>Whether the password gives the stored hash, compared in constant time. A hash of an
    /// unknown kind never matches.</summary>
    public static bool Matches(string password, PasswordHash stored)
    {
        if (stored.Algorithm != Algorithm || stored.Iterations < 1) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(stored.Salt);
            expected = Convert.FromBase64String(stored.Hash);
        }
        catch (FormatException)
        {
            return false;
        }
        if (expected.Length == 0) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, stored.Iterations, expected.Length), expected);
    }

    /// <summary>The work of a check, against nothing: a sign-in for an address without an account
    /// costs what a wrong password costs, so the time taken tells nothing either.</summary>
    public void Decoy(string password) => Derive(password, DecoySalt, Iterations);

    private static readonly byte[] DecoySalt = new byte[SaltBytes];

    private static byte[] Derive(string password, byte[] salt, int iterations, int length = HashBytes) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
