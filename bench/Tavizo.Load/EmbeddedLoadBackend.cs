using Npgsql;
using Tavizo.Backend;
using Tavizo.Backend.Store;

namespace Tavizo.Load;

/// <summary>
/// The embedded backend over one store, as installations that share a store file (or a PostgreSQL
/// database) meet in it: each player gets a data folder of its own, and all of them one store. The
/// store is new for the run and removed after it: a temporary SQLite file, or a schema of its own in
/// the PostgreSQL database, dropped at the end.
/// </summary>
public sealed class EmbeddedLoadBackend : ILoadBackend
{
    private readonly string root = Directory.CreateTempSubdirectory("tavizo-load-").FullName;
    private readonly string? postgres;
    private readonly string? adminConnection;
    private readonly string? schema;

    private EmbeddedLoadBackend(string name, string? adminConnection)
    {
        Name = name;
        if (adminConnection == null) return;
        this.adminConnection = adminConnection;
        schema = "load_" + Guid.NewGuid().ToString("N");
        Execute($"CREATE SCHEMA {schema}");
        postgres = new NpgsqlConnectionStringBuilder(adminConnection) { SearchPath = schema }.ToString();
        Name = new PostgresStore(postgres).Where;
    }

    public static EmbeddedLoadBackend Sqlite() => new("SQLite file", null);

    public static EmbeddedLoadBackend Postgres(string connection) => new("PostgreSQL", connection);

    public string Name { get; }

    public PlayerClients Join(int player)
    {
        var cloud = new EmbeddedCloud(Path.Join(root, $"player-{player}"), new EmbeddedCloudOptions
        {
            StorePath = Path.Join(root, StoreFile.DefaultFileName),
            PostgresConnection = postgres,
            Reported = problem => Console.Error.WriteLine($"player {player}: {problem}"),
        });
        if (!cloud.Online) throw new InvalidOperationException(cloud.Problem);
        return new PlayerClients(cloud.Auth!, cloud.Database!, cloud.WaitIdle);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (schema != null)
        {
            NpgsqlConnection.ClearAllPools();
            Execute($"DROP SCHEMA IF EXISTS {schema} CASCADE");
        }
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private void Execute(string sql)
    {
        using var c = new NpgsqlConnection(adminConnection);
        c.Open();
        using var command = new NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }
}
