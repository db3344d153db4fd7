using System.Data.Common;
using Npgsql;

namespace Tavizo.Backend.Store;

/// <summary>
/// The store in a PostgreSQL database, which any number of stateless server processes may share:
/// every call is one transaction, nothing is kept in a process between calls. The connection string
/// is Npgsql's; its password may also come from the PGPASSWORD variable or a .pgpass file, which
/// Npgsql reads when the string names none.
/// </summary>
public sealed class PostgresStore : IStore
{
    // Npgsql pools connections by their string, so every store over one database in a process shares one pool.
    private readonly string connectionString;

    /// <param name="maxPoolSize">How many connections this process may hold open to the database at
    /// most; null keeps what the string says (Npgsql's own default is 100).</param>
    public PostgresStore(string connectionString, int? maxPoolSize = null)
    {
        var settings = new NpgsqlConnectionStringBuilder(connectionString);
        if (maxPoolSize is { } size) settings.MaxPoolSize = size;
        // Npgsql would only find out at the first connection, deep inside a call.
        if (string.IsNullOrEmpty(settings.Host)) throw new ArgumentException("the connection string names no Host");
        // The string stays inside this object; what is shown of it never carries the password.
        Where = $"PostgreSQL database {settings.Database ?? settings.Username} on {settings.Host}:{settings.Port}"
            + (string.IsNullOrEmpty(settings.SearchPath) ? "" : $" (schema {settings.SearchPath})");
        this.connectionString = settings.ConnectionString;
    }

    /// <summary>Names the database in the environment, which outranks the settings file, so that an
    /// operator can keep the connection's password out of the file.</summary>
    public const string EnvironmentVariable = "TAVIZO_POSTGRES";

    /// <summary>The connection the environment names, else the settings file's; null for none.</summary>
    public static string? ConnectionFrom(string? setting) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : setting;

    public SqlDialect Dialect => SqlDialect.Postgres;

    public string Where { get; }

    public DbConnection Open()
    {
        var connection = new NpgsqlConnection(connectionString);
        connection.Open();
        return connection;
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    public void Prepare()
    {
        using var connection = Open();
        StoreMigrations.Apply(connection);
    }
}
