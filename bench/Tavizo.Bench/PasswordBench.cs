using BenchmarkDotNet.Attributes;
using Tavizo.Backend.Accounts;

namespace Tavizo.Bench;

/// <summary>The work of one password sign-in, on one core: the check of a stored hash, today's
/// Argon2id (19 MiB, 2 passes) against the older PBKDF2-SHA256 (600,000 iterations). Sign-ins a
/// second a core are one second over the mean.</summary>
[MemoryDiagnoser]
public class PasswordBench
{
    private const string Password = "a password of the usual length";
    private PasswordHash argon2id = null!, pbkdf2 = null!;

    [GlobalSetup]
    public void Setup()
    {
        argon2id = new PasswordHasher().Hash(Password);
        pbkdf2 = PasswordHasher.Pbkdf2Hash(Password, 600_000);
    }

    [Benchmark(Baseline = true)]
    public bool Pbkdf2Check() => PasswordHasher.Matches(Password, pbkdf2);

    [Benchmark]
    public bool Argon2idCheck() => PasswordHasher.Matches(Password, argon2id);
}
