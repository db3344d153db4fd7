using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;

namespace Tavizo.Backend.Accounts;

/// <summary>
/// New passwords are hashed with Argon2id (through libsodium) at a memory and time cost of our
/// choosing; the cost stands in each hash, so a later, higher cost leaves older hashes readable and a
/// sign-in upgrades them. Hashes of the older kind, salted PBKDF2-SHA256, are still checked, and
/// upgraded the same way. Every comparison takes the same time whatever the bytes.
/// </summary>
public sealed class PasswordHasher
{
    /// <summary>OWASP's first choice: 19 MiB, two passes, one lane.</summary>
    public const int DefaultMemoryKiB = 19 * 1024;
    public const int DefaultPasses = 2;
    /// <summary>The bounds of a stored cost that will be worked: a row is the store's, but a check
    /// must never be made to take a gigabyte or a minute.</summary>
    public const int MaxMemoryKiB = 1024 * 1024, MaxPasses = 64, MaxPbkdf2Iterations = 10_000_000;

    private const int SaltBytes = 16;
    private const int HashBytes = 32;
    private const int Argon2Version = 19;

    private readonly Argon2id argon2;

    public PasswordHasher(int memoryKiB = DefaultMemoryKiB, int passes = DefaultPasses)
    {
        MemoryKiB = memoryKiB;
        Passes = passes;
        argon2 = Argon2(memoryKiB, passes);
    }

    public int MemoryKiB { get; }
    public int Passes { get; }

    public PasswordHash Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return PasswordHash.Of(PasswordHash.Argon2id, Parameters(MemoryKiB, Passes), salt, argon2.DeriveBytes(password, salt, HashBytes));
    }

    /// <summary>Whether the stored hash should be made again now that the password is known: it is
    /// of the older kind, or costs less than today's hashes.</summary>
    public bool NeedsUpgrade(PasswordHash stored)
    {
        var p = stored.Parameters;
        return stored.Algorithm != PasswordHash.Argon2id
            || !p.TryGetValue("m", out long m) || m < MemoryKiB
            || !p.TryGetValue("t", out long t) || t < Passes;
    }

    /// <summary>Whether the password gives the stored hash, compared in constant time. A hash of an
    /// unknown kind, or with parameters out of bounds, never matches.</summary>
    public static bool Matches(string password, PasswordHash stored)
    {
        if (stored.Bytes() is not var (salt, expected)) return false;
        var p = stored.Parameters;
        byte[]? derived = stored.Algorithm switch
        {
            PasswordHash.Argon2id when p.GetValueOrDefault("v") == Argon2Version && p.GetValueOrDefault("p") == 1 && salt.Length == SaltBytes
                && p.TryGetValue("m", out long m) && m is >= 8 and <= MaxMemoryKiB && p.TryGetValue("t", out long t) && t is >= 1 and <= MaxPasses
                => Argon2((int)m, (int)t).DeriveBytes(password, salt, expected.Length),
            PasswordHash.Pbkdf2Sha256 when p.TryGetValue("i", out long i) && i is >= 1 and <= MaxPbkdf2Iterations
                => Pbkdf2(password, salt, (int)i, expected.Length),
            _ => null,
        };
        return derived != null && CryptographicOperations.FixedTimeEquals(derived, expected);
    }

    /// <summary>The work of a check, against nothing: a sign-in for an address without an account
    /// costs what a wrong password costs, so the time taken tells nothing either.</summary>
    public void Decoy(string password) => argon2.DeriveBytes(password, DecoySalt, HashBytes);

    private static readonly byte[] DecoySalt = new byte[SaltBytes];

    private static string Parameters(int memoryKiB, int passes) =>
        string.Create(CultureInfo.InvariantCulture, $"v={Argon2Version}$m={memoryKiB},t={passes},p=1");

    private static Argon2id Argon2(int memoryKiB, int passes) =>
        PasswordBasedKeyDerivationAlgorithm.Argon2id(new Argon2Parameters { DegreeOfParallelism = 1, MemorySize = memoryKiB, NumberOfPasses = passes });

    /// <summary>A hash of the older kind, as stores made before Argon2id hold them: for the tests of
    /// their upgrade and the benchmark that compares the two. No account gets a new one.</summary>
    public static PasswordHash Pbkdf2Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return PasswordHash.Of(PasswordHash.Pbkdf2Sha256, string.Create(CultureInfo.InvariantCulture, $"i={iterations}"), salt, Pbkdf2(password, salt, iterations, HashBytes));
    }

    private static byte[] Pbkdf2(string password, byte[] salt, int iterations, int length) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, length);
}
