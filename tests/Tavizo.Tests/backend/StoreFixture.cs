using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tavizo.Backend;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

/// <summary>A data folder with the embedded store for it (the folder's SQLite file, or a PostgreSQL
/// schema of its own), a clock the test moves, the problems the store reported, and a cheap hash
/// where the test is not about the hash.</summary>
public sealed class StoreFixture : IDisposable
{
    /// <summary>The Argon2id memory cost, in KiB, of tests that are not about the hash.</summary>
    public const int CheapHashKiB = 64;

    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-store-").FullName;
    public DateTime Now = new(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    public readonly List<string> Problems = new();
    public readonly StoreKind Kind;
    private readonly string? schema;
    private readonly string? postgres;

    public StoreFixture(StoreKind kind = StoreKind.Sqlite)
    {
        Kind = kind;
        if (kind == StoreKind.Postgres) postgres = TestPostgres.NewSchema(out schema);
    }

    /// <summary>An embedded backend over this fixture's store; a PostgreSQL fixture's instances all
    /// share its one schema, as the processes of a server share one database.</summary>
    public EmbeddedCloud Open(string? dataDir = null, string? storePath = null, int hashKiB = CheapHashKiB, IIdTokenVerifier? verifier = null) =>
        new(dataDir ?? DataDir, new EmbeddedCloudOptions
        {
            StorePath = storePath,
            PostgresConnection = postgres,
            Verifier = verifier,
            UtcNow = () => Now,
            Reported = p => { lock (Problems) Problems.Add(p); },
            PasswordMemoryKiB = hashKiB,
        });

    public string StorePath => Path.Join(DataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName);

    /// <summary>A connection to the store that passes by the backend, for a test to look or meddle.</summary>
    public DbConnection Connect()
    {
        DbConnection c = Kind == StoreKind.Postgres
            ? new NpgsqlConnection(postgres)
            : new SqliteConnection($"Data Source={StorePath};Pooling=False");
        c.Open();
        return c;
    }

    /// <summary>Everything the store holds, as text: a file's bytes, or every row of the schema.</summary>
    public string Contents()
    {
        if (Kind == StoreKind.Sqlite)
            return string.Concat(new[] { StorePath, StorePath + "-wal" }.Where(File.Exists)
                .Select(f => File.ReadAllText(f, System.Text.Encoding.Latin1)));
        using var c = Connect();
        var tables = new List<string>();
        using (var command = Tavizo.Backend.Store.Sql.Command(c, null, "SELECT table_name FROM information_schema.tables WHERE table_schema = @s", ("@s", schema)))
        using (var r = command.ExecuteReader())
            while (r.Read()) tables.Add(r.GetString(0));
        return string.Join("\n", tables.Select(t =>
            Tavizo.Backend.Store.Sql.Scalar(c, null, $"SELECT string_agg(x::text, ' ') FROM \"{t}\" x") as string ?? ""));
    }

    /// <summary>Removes the store whole, so that a test can build an old one by hand.</summary>
    public void Wipe()
    {
        if (Kind == StoreKind.Sqlite)
        {
            SqliteConnection.ClearAllPools();
            File.Delete(StorePath);
            return;
        }
        using var c = Connect();
        Tavizo.Backend.Store.Sql.Execute(c, null, $"DROP SCHEMA {schema} CASCADE");
        Tavizo.Backend.Store.Sql.Execute(c, null, $"CREATE SCHEMA {schema}");
    }

    /// <summary>The operation once the backend is idle: it must have ended by then.</summary>
    public static T Done<T>(EmbeddedCloud cloud, T op) where T : PendingOperation
    {
        cloud.WaitIdle();
        Assert.NotEqual(PendingOperation.Waiting, op.Status);
        return op;
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (schema != null)
        {
            NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
        }
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
