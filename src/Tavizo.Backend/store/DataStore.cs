using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// Where accounts, the database tree, reset codes and installation tokens are kept: a SQLite file
/// (<see cref="StoreFile"/>) for one game or one server, or a PostgreSQL database
/// (<see cref="PostgresStore"/>) that several server processes share. Both run the same SQL and the
/// same schema steps; <see cref="Dialect"/> holds the few differences.
/// </summary>
public abstract class DataStore
{
    /// <summary>How often a transaction that the database asked to run again is run.</summary>
    private const int MaxAttempts = 8;

    public abstract SqlDialect Dialect { get; }

    /// <summary>What the store is, for messages: a file's path, or a database's host and name.
    /// Never a password.</summary>
    public abstract string Describe { get; }

    /// <summary>An open connection with the settings every call relies on; each call takes its own
    /// from the provider's pool.</summary>
    public abstract DbConnection Open();

    /// <summary>
    /// Makes the store usable and brings its schema up to date. Throws
    /// <see cref="StoreTooNewException"/> for a store from a newer game, and the provider's or the
    /// system's own error when it cannot be reached or opened.
    /// </summary>
    public abstract void Prepare();

    /// <summary>
    /// Runs <paramref name="work"/> on a connection of its own; when the database gives up on its
    /// transaction because of a concurrent one (and says it may be run again), runs it again from its
    /// start after a short random pause, a few times at most.
    /// </summary>
    public T Run<T>(Func<DbConnection, T> work)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = Open();
                return work(connection);
            }
            catch (DbException e) when (attempt < MaxAttempts && Dialect.MustRetry(e))
            {
                Thread.Sleep(Random.Shared.Next(1, 4 << attempt));
            }
        }
    }

    public void Run(Action<DbConnection> work) => Run(c => { work(c); return 0; });

    /// <summary>The store that the settings name: PostgreSQL when a connection is given, else the
    /// SQLite file (<paramref name="storePath"/>, relative to the data folder, or the default file).</summary>
    public static DataStore For(string dataFolder, string? storePath, string? postgresConnection) =>
        postgresConnection is { Length: > 0 }
            ? new PostgresStore(postgresConnection)
            : new StoreFile(storePath is { Length: > 0 } given ? Path.Combine(dataFolder, given) : Path.Join(dataFolder, StoreFile.DefaultFileName));
}
