using Npgsql;

namespace Tavizo.Tests.Backend;

/// <summary>
/// The PostgreSQL server the store's tests run against: the one <c>.ci/postgres</c> starts, with its
/// role and database, or whatever TAVIZO_TEST_POSTGRES names. Each fixture gets a schema of its own,
/// so tests (and two test runs) never see each other's rows. Without a server the PostgreSQL cases
/// skip, except under CI, where they fail.
/// </summary>
public static class TestPostgres
{
    public const string Variable = "TAVIZO_TEST_POSTGRES";

    /// <summary>What <c>.ci/postgres</c> makes: a role and a database on loopback for the tests only.</summary>
    public const string DefaultConnection = "Host=127.0.0.1;Port=5432;Username=tavizo_test;Password=tavizo_test;Database=tavizo_test";

    public static string Connection =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } given ? given : DefaultConnection;

    private static readonly Lazy<string?> unreachable = new(() =>
    {
        try
        {
            using var c = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Connection) { Timeout = 5, Pooling = false }.ToString());
            c.Open();
            return null;
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or ArgumentException)
        {
            return $"{e.GetType().Name}: {e.Message}";
        }
    });

    /// <summary>Skips the test when there is no server to reach, or fails it under CI.</summary>
    public static void Require()
    {
        if (unreachable.Value is not { } why) return;
        string message = $"no PostgreSQL server for the store's tests ({why}); run .ci/postgres, or set {Variable}";
        if (Environment.GetEnvironmentVariable("CI") == "true") throw new InvalidOperationException(message);
        Skip.If(true, message);
    }

    /// <summary>A fresh, empty schema; gives the connection string that works in it.</summary>
    public static string NewSchema(out string schema)
    {
        Require();
        schema = "test_" + Guid.NewGuid().ToString("N");
        Execute($"CREATE SCHEMA {schema}");
        return new NpgsqlConnectionStringBuilder(Connection) { SearchPath = schema }.ToString();
    }

    public static void DropSchema(string schema) => Execute($"DROP SCHEMA IF EXISTS {schema} CASCADE");

    private static void Execute(string sql)
    {
        using var c = new NpgsqlConnection(Connection);
        c.Open();
        using var command = new NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }
}
