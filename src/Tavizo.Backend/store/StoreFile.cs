using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Tavizo.Backend.Store;

/// <summary>
/// The one SQLite file that holds accounts, the database tree, reset codes and installation tokens.
/// Opened in WAL mode, so that readers never wait for the writer and two games (two data folders)
/// can share one file. Each call takes its own connection from the provider's pool.
/// </summary>
public sealed class StoreFile : IStore
{
    public const string DefaultFileName = "Tavizo.store";

    private readonly string connectionString;

    public StoreFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // The provider's own wait for a locked file sleeps 150 ms a time; SQLite's busy handler
            // (below) waits in steps of a few milliseconds first, this long at most.
            DefaultTimeout = BusySeconds,
        }.ToString();
    }

    /// <summary>How long a write waits for another one (a second game over the file, a server's other
    /// requests) to let go of the file's write lock before it gives up.</summary>
    public const int BusySeconds = 5;

    public string Path { get; }

    public string Where => Path;

    public SqlDialect Dialect => SqlDialect.Sqlite;

    /// <summary>An open connection with the settings every call relies on.</summary>
    public DbConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        Sql.Execute(connection, null, $"PRAGMA busy_timeout = {BusySeconds * 1000}");
        Sql.Execute(connection, null, "PRAGMA foreign_keys = ON");
        Sql.Execute(connection, null, "PRAGMA synchronous = NORMAL");
        return connection;
    }

    /// <summary>A file opens at once: there is nothing to wait for without a thread.</summary>
    public Task<DbConnection> OpenAsync(CancellationToken cancel = default) => Task.FromResult(Open());

    /// <summary>
    /// Makes the file usable: WAL on, a quick structural check, the schema brought up to date.
    /// Throws <see cref="StoreDamagedException"/> for a file that is not a sound database,
    /// <see cref="StoreTooNewException"/> for one from a newer game, and the provider's or the
    /// system's own error for anything else (a lock held too long, no right to the folder).
    /// </summary>
    public void Prepare()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        if (!System.IO.Directory.Exists(folder)) Platform.OwnerOnly.Folder(folder);
        // SQLite gives its -wal and -shm files the mode of the database file, so a file made 0600
        // before SQLite first opens it keeps all three to their owner, whatever the umask; those an
        // older run left are tightened here.
        Platform.OwnerOnly.CreateFile(Path);
        foreach (string file in new[] { Path, Path + "-wal", Path + "-shm" }) Platform.OwnerOnly.TightenFile(file);
        try
        {
            using var connection = Open();
            Sql.Scalar(connection, null, "PRAGMA journal_mode = WAL");
            string check = Sql.Scalar(connection, null, "PRAGMA quick_check") as string ?? "";
            if (check != "ok") throw new StoreDamagedException("its structure check failed");
            StoreMigrations.Apply(connection);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SQLITE_CORRUPT or SQLITE_NOTADB)
        {
            throw new StoreDamagedException(e.SqliteErrorCode == SQLITE_NOTADB ? "it is not a database" : "it is corrupt");
        }
    }

    /// <summary>Lets go of every pooled connection, so that the file can be moved.</summary>
    public void Release()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    private const int SQLITE_CORRUPT = 11;
    private const int SQLITE_NOTADB = 26;
}
