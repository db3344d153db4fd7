using Tavizo.Backend.Accounts;

namespace Tavizo.Backend;

/// <summary>How the embedded accounts, tree and push token are set up; every value has a default.</summary>
public sealed class EmbeddedCloudOptions
{
    /// <summary>The store file; relative to the data folder when not absolute. Two data folders that
    /// name the same file share accounts and tree, as two installations share a server.</summary>
    public string? StorePath { get; init; }

    /// <summary>An Npgsql connection string: when set, the store is that PostgreSQL database and
    /// <see cref="StorePath"/> is not used.</summary>
    public string? PostgresConnection { get; init; }

    public MailSettings Mail { get; init; } = MailSettings.Outbox;

    /// <summary>The check of an outside provider's ID token; without one such sign-ins fail.</summary>
    public IIdTokenVerifier? Verifier { get; init; }

    /// <summary>The clock of reset codes, account times and the names of set-aside files.</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;

    /// <summary>Hears each problem with the store as it happens; the desktop prints it.</summary>
    public Action<string>? Reported { get; init; }

    /// <summary>The Argon2id memory cost of new hashes, in KiB. Lowered only by tests that are not about the hash.</summary>
    internal int PasswordMemoryKiB { get; init; } = PasswordHasher.DefaultMemoryKiB;
}
