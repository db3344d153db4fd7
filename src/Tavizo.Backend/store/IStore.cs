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
    /// start after a random pause that doubles each time, a few times at most (under a second of
    /// pauses in all, and none begun after two seconds). Throws <see cref="StoreBusyException"/> when
    /// the last attempt fails so too, or when the database stayed locked past its timeout.
    /// </summary>
    T Run<T>(Func<DbConnection, T> work)
    {
        const int maxAttempts = 8;
        // Nor is a new attempt started after this long, however long the attempts took.
        const long maxMilliseconds = 2000;
        long start = Environment.TickCount64;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                using var connection = Open();
                return work(connection);
            }
            catch (DbException e) when (attempt < maxAttempts && Environment.TickCount64 - start < maxMilliseconds && Dialect.MustRetry(e))
            {
                Thread.Sleep(Random.Shared.Next(1, 4 << attempt));
            }
            catch (DbException e) when (Dialect.MustRetry(e) || Dialect.IsBusy(e))
            {
                throw new StoreBusyException($"the store is busy: {e.Message}", e);
            }
        }
    }

    void Run(Action<DbConnection> work) => Run(c => { work(c); return 0; });

    /// <summary>An open connection, opened without blocking a thread where the provider can.</summary>
    Task<DbConnection> OpenAsync(CancellationToken cancel = default);
}
