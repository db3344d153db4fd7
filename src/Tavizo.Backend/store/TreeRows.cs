using System.Data.Common;
using System.Globalization;

namespace Tavizo.Backend.Store;

/// <summary>
/// The database tree as rows: one row per leaf text, keyed by its full path, the keys joined by '/'
/// (which no key may hold). Everything below a node shares the prefix "node/", so reading or removing
/// a subtree is one range scan of the primary key: from "node/" up to, not including, "node0" ('0'
/// follows '/' in every encoding), whatever the subtree's size. A node is a leaf or has children,
/// never both: a write removes the leaves above it and everything below it in the same transaction,
/// which is serializable, so that two processes writing a node and a leaf under it at once over one
/// PostgreSQL database cannot leave both (one of them is failed and run again, see <see cref="IStore.Run{T}"/>).
/// </summary>
internal static class TreeRows
{
    /// <summary>Sets the leaf at <paramref name="path"/> (never the root), or with null removes the
    /// node and all below it.</summary>
    public static void Write(DbConnection connection, string path, string? text) =>
        // One body for both: over a SQLite file the asynchronous calls complete at once anyway.
        WriteAsync(connection, path, text).GetAwaiter().GetResult();

    /// <summary><see cref="Write"/> without blocking a thread on the database.</summary>
    public static async Task WriteAsync(DbConnection connection, string path, string? text, CancellationToken cancel = default)
    {
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, cancel).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, transaction, "DELETE FROM tree_leaves WHERE path = @p OR (path >= @lo AND path < @hi)",
            ("@p", path), ("@lo", path + "/"), ("@hi", path + "0")).ConfigureAwait(false);
        if (text != null)
        {
            var ancestors = Ancestors(path);
            if (ancestors.Count > 0)
            {
                var names = ancestors.Select((_, i) => "@a" + i).ToArray();
                await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM tree_leaves WHERE path IN ({string.Join(", ", names)})",
                    ancestors.Select((a, i) => (names[i], (object?)a)).ToArray()).ConfigureAwait(false);
            }
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO tree_leaves (path, value) VALUES (@p, @v)", ("@p", path), ("@v", text)).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// Sets the leaf at <paramref name="path"/>, below <paramref name="node"/>, unless the node would
    /// then hold more than <paramref name="maxLeaves"/> leaves: false, and nothing changed, then. The
    /// count and the write are one transaction that no other bounded write of the node overlaps, so
    /// that writes of new keys arriving at once cannot take the node past its bound between them.
    /// </summary>
    public static async Task<bool> WriteWithinAsync(DbConnection connection, string node, int maxLeaves, string path, string text, CancellationToken cancel = default)
    {
        var dialect = SqlDialect.Of(connection);
        // PostgreSQL: the lock orders the writers, and each statement after it sees what the one
        // before committed. SQLite: the first delete takes the file's write lock.
        await using var transaction = await connection.BeginTransactionAsync(
            dialect.NodeLock != null ? System.Data.IsolationLevel.ReadCommitted : System.Data.IsolationLevel.Serializable, cancel).ConfigureAwait(false);
        if (dialect.NodeLock is { } takeLock) await Sql.ScalarAsync(connection, transaction, takeLock, ("@node", node)).ConfigureAwait(false);
        await Sql.ExecuteAsync(connection, transaction, "DELETE FROM tree_leaves WHERE path = @p OR (path >= @lo AND path < @hi)",
            ("@p", path), ("@lo", path + "/"), ("@hi", path + "0")).ConfigureAwait(false);
        var ancestors = Ancestors(path);
        if (ancestors.Count > 0)
        {
            var names = ancestors.Select((_, i) => "@a" + i).ToArray();
            await Sql.ExecuteAsync(connection, transaction, $"DELETE FROM tree_leaves WHERE path IN ({string.Join(", ", names)})",
                ancestors.Select((a, i) => (names[i], (object?)a)).ToArray()).ConfigureAwait(false);
        }
        long held = Convert.ToInt64(await Sql.ScalarAsync(connection, transaction, "SELECT COUNT(*) FROM tree_leaves WHERE path >= @lo AND path < @hi",
            ("@lo", node + "/"), ("@hi", node + "0")).ConfigureAwait(false), CultureInfo.InvariantCulture);
        if (held >= maxLeaves)
        {
            await transaction.RollbackAsync(cancel).ConfigureAwait(false);
            return false;
        }
        await Sql.ExecuteAsync(connection, transaction, "INSERT INTO tree_leaves (path, value) VALUES (@p, @v)", ("@p", path), ("@v", text)).ConfigureAwait(false);
        await transaction.CommitAsync(cancel).ConfigureAwait(false);
        return true;
    }

    /// <summary>The leaves at and below <paramref name="path"/> ("" for the root), each with its
    /// path relative to it ("" for the node's own leaf).</summary>
    public static List<(string Relative, string Value)> Read(DbConnection connection, string path, DbTransaction? transaction = null)
    {
        var rows = new List<(string, string)>();
        using var command = ReadCommand(connection, path, transaction);
        using var reader = command.ExecuteReader();
        while (reader.Read()) rows.Add((Relative(path, reader.GetString(0)), reader.GetString(1)));
        return rows;
    }

    /// <summary><see cref="Read"/> without blocking a thread on the database.</summary>
    public static async Task<List<(string Relative, string Value)>> ReadAsync(DbConnection connection, string path, CancellationToken cancel = default)
    {
        var rows = new List<(string, string)>();
        await using var command = ReadCommand(connection, path);
        await using var reader = await command.ExecuteReaderAsync(cancel).ConfigureAwait(false);
        while (await reader.ReadAsync(cancel).ConfigureAwait(false)) rows.Add((Relative(path, reader.GetString(0)), reader.GetString(1)));
        return rows;
    }

    private static DbCommand ReadCommand(DbConnection connection, string path, DbTransaction? transaction = null) => path.Length == 0
        ? Sql.Command(connection, transaction, "SELECT path, value FROM tree_leaves")
        : Sql.Command(connection, transaction, "SELECT path, value FROM tree_leaves WHERE path = @p OR (path >= @lo AND path < @hi)",
            ("@p", path), ("@lo", path + "/"), ("@hi", path + "0"));

    private static string Relative(string path, string full) => full.Length <= path.Length ? "" : full[(path.Length == 0 ? 0 : path.Length + 1)..];

    private static List<string> Ancestors(string path)
    {
        var list = new List<string>();
        for (int i = path.IndexOf('/'); i >= 0; i = path.IndexOf('/', i + 1)) list.Add(path[..i]);
        return list;
    }
}
