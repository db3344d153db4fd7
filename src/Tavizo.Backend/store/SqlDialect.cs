using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tavizo.Backend.Store;

/// <summary>
/// The few places where SQLite and PostgreSQL do not read the store's SQL alike. Everything else is
/// written once, in the subset the two share.
/// </summary>
public sealed class SqlDialect
{
    /// <summary>Stands in the schema's steps for a text column compared byte by byte.</summary>
    public const string BytewiseTextMark = "BYTEWISE_TEXT";

    public static readonly SqlDialect Sqlite = new(
        "SQLite",
        // SQLite's default collation already compares bytes.
        bytewiseText: "TEXT",
        // A file has one writer at a time; the write lock of the migration's transaction is enough.
        migrationLock: null,
        // Likewise: a write transaction holds the file's one write lock from its first write on.
        nodeLock: null,
        // A transaction that read first and must then write after another wrote meanwhile gets
        // BUSY_SNAPSHOT at once, whatever the busy timeout: it has to start again. (A plain BUSY has
        // waited the whole timeout already and is not retried.)
        mustRetry: e => e is SqliteException { SqliteExtendedErrorCode: SQLITE_BUSY_SNAPSHOT },
        // The file stayed locked by another writer for the whole busy timeout.
        isBusy: e => e is SqliteException { SqliteErrorCode: SQLITE_BUSY or SQLITE_LOCKED },
        // A write transaction takes the file's one write lock at its start already.
        writeLock: null);

    private const int SQLITE_BUSY = 5, SQLITE_LOCKED = 6, SQLITE_BUSY_SNAPSHOT = 517;

    public static readonly SqlDialect Postgres = new(
        "PostgreSQL",
        // The database's own collation may be a language's, which sorts '/' and '0' where it likes.
        bytewiseText: "TEXT COLLATE \"C\"",
        // Several server processes may start at once over one database: one migrates, the rest wait
        // and then find the schema current. The key is any fixed number of ours.
        migrationLock: "SELECT pg_advisory_xact_lock(7303012)",
        // One writer at a time for each node whose leaves are counted: a key pair of its own, so that
        // it never meets the migration's single key nor a board's write lock below.
        nodeLock: "SELECT pg_advisory_xact_lock(7303014, hashtext(@node))",
        // Serialization failures and deadlocks: PostgreSQL asks for the transaction to be run again.
        mustRetry: e => e is PostgresException { SqlState: PostgresErrorCodes.SerializationFailure or PostgresErrorCodes.DeadlockDetected },
        // A lock waited for past the transaction's lock timeout; no connection to be had, from the
        // database (all its slots taken) or from the pool (all in use past its timeout); no answer in time.
        isBusy: e => e is PostgresException { SqlState: PostgresErrorCodes.LockNotAvailable or PostgresErrorCodes.TooManyConnections }
            || e is NpgsqlException { InnerException: TimeoutException },
        // A lock of the transaction on the key's hash (another number of ours, in the two-key space, so
        // apart from the migration's): two keys of one hash only ever wait for each other, never mix.
        // A writer waits at most two seconds for it, so that a stuck one turns the rest away, not on hold.
        writeLock: "SELECT set_config('lock_timeout', '2s', true), pg_advisory_xact_lock(7303013, hashtext(@key))");

    private readonly Func<DbException, bool> mustRetry;
    private readonly Func<DbException, bool> isBusy;

    private SqlDialect(string name, string bytewiseText, string? migrationLock, string? nodeLock, Func<DbException, bool> mustRetry,
        Func<DbException, bool> isBusy, string? writeLock)
    {
        Name = name;
        BytewiseText = bytewiseText;
        MigrationLock = migrationLock;
        NodeLock = nodeLock;
        this.mustRetry = mustRetry;
        this.isBusy = isBusy;
        WriteLock = writeLock;
    }

    public string Name { get; }

    /// <summary>The column type of texts whose order must be that of their bytes (the tree's paths,
    /// which its range scans rely on).</summary>
    public string BytewiseText { get; }

    /// <summary>Run first in the migration's transaction, so that only one process migrates at a time.</summary>
    public string? MigrationLock { get; }

    /// <summary>Run first in a transaction that counts a node's leaves and then adds one (with the
    /// node's path as @node), so that two such transactions over one node run one after the other;
    /// null where the transaction's write lock already does that.</summary>
    public string? NodeLock { get; }

    /// <summary>Run first in a write transaction (with the key as <c>@key</c>), so that the transactions
    /// of one key run one after another whatever server process runs them; null where every write
    /// transaction is alone already.</summary>
    public string? WriteLock { get; }

    /// <summary>The dialect of an open connection of either kind.</summary>
    public static SqlDialect Of(DbConnection connection) => connection is SqliteConnection ? Sqlite : OfOther(connection);

    // Apart, so that a game over its own SQLite file never loads the PostgreSQL client to tell the two apart.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static SqlDialect OfOther(DbConnection connection) => connection is NpgsqlConnection ? Postgres : Sqlite;

    /// <summary>A schema step in this dialect.</summary>
    public string Schema(string statement) => statement.Replace(BytewiseTextMark, BytewiseText, StringComparison.Ordinal);

    /// <summary>Whether the failed transaction may succeed when run again from its start.</summary>
    public bool MustRetry(DbException e) => mustRetry(e);

    /// <summary>Whether the transaction failed because the database stayed locked past its timeout.</summary>
    public bool IsBusy(DbException e) => isBusy(e);

    public override string ToString() => Name;
}
