using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// A database that holds the store's schema: a SQLite file (<see cref="StoreFile"/>) for one game or
/// one server, or a PostgreSQL database (<see cref="PostgresStore"/>) that several server processes
/// share. Both run the same rows code and the same schema steps; <see cref="Dialect"/> holds the few
/// differences.
/// </summary>
public interface IStore
{
    /// <summary>Where the store is, for a report: a file's path, or a database's host and name; never a password.</summary>
    string Where { get; }

    SqlDialect Dialect { get; }

    /// <summary>An open connection with the settings every call relies on; each call takes its own.</summary>
    DbConnection Open();

    /// <summary>Makes the store usable and brings its schema up to date, or throws why it cannot be used.</summary>
    void Prepare();

    /// <summary>
    /// Runs <paramref name="work"/> on a connection of its own; when the database gives up on its
    /// transaction because of a concurrent one (and says it may be run again), runs it again from its
    /// start after a short random pause, a few times at most.
    /// </summary>
    T Run<T>(Func<DbConnection, T> work)
    {
        const int maxAttempts = 8;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = Open();
                return work(connection);
            }
            catch (DbException e) when (attempt < maxAttempts && Dialect.MustRetry(e))
            {
                Thread.Sleep(Random.Shared.Next(1, 4 << attempt));
            }
        }
    }

    void Run(Action<DbConnection> work) => Run(c => { work(c); return 0; });

    /// <summary>An open connection, opened without blocking a thread where the provider can.</summary>
    async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        // A SQLite file opens at once; the pragmas every connection needs are set by Open.
        if (Dialect == SqlDialect.Sqlite) return Open();
        return await OpenPooledAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>What <see cref="OpenAsync"/> does for a store over the network.</summary>
    Task<DbConnection> OpenPooledAsync(CancellationToken cancel) => Task.FromResult(Open());

    /// <summary><see cref="Run{T}"/> without blocking a thread while the database works or the pause runs.</summary>
    async Task<T> RunAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancel = default)
    {
        const int maxAttempts = 8;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await OpenAsync(cancel).ConfigureAwait(false);
                return await work(connection).ConfigureAwait(false);
            }
            catch (DbException e) when (attempt < maxAttempts && Dialect.MustRetry(e))
            {
                await Task.Delay(Random.Shared.Next(1, 4 << attempt), cancel).ConfigureAwait(false);
            }
        }
    }
}
