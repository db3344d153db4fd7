using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// The replay of each board entry's checked run, one row an entry, named by a short tag that the
/// entry's "Replay" field holds. A row stands only while its entry is on the board with that tag: the
/// board's writer removes the others in the transaction that changed the entry.
/// </summary>
internal static class KeptRunRows
{
    public readonly record struct Kept(string Tag, long Score, byte[] Bytes);

    /// <summary>Makes <paramref name="bytes"/> the run kept for the player's entry, in place of any before it.</summary>
    public static void Put(DbConnection c, DbTransaction t, string board, string player, string tag, long score, byte[] bytes)
    {
        Sql.Execute(c, t, "DELETE FROM kept_runs WHERE board = @b AND player = @p", ("@b", board), ("@p", player));
        Sql.Execute(c, t, "INSERT INTO kept_runs (board, player, tag, score, bytes) VALUES (@b, @p, @t, @s, @x)",
            ("@b", board), ("@p", player), ("@t", tag), ("@s", score), ("@x", Convert.ToBase64String(bytes)));
    }

    /// <summary>The tag of every run kept on the board, by player.</summary>
    public static Dictionary<string, string> Tags(DbConnection c, DbTransaction t, string board)
    {
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = Sql.Command(c, t, "SELECT player, tag FROM kept_runs WHERE board = @b", ("@b", board));
        using var r = command.ExecuteReader();
        while (r.Read()) tags[r.GetString(0)] = r.GetString(1);
        return tags;
    }

    public static void Delete(SqlBatch batch, string board, IReadOnlyCollection<string> players) =>
        batch.AddRows("DELETE FROM kept_runs WHERE board = {0} AND player IN (", ")", players.Select(p => new object?[] { p }).ToList(), board);

    public static int DeleteBoard(DbConnection c, string board) =>
        Sql.Execute(c, null, "DELETE FROM kept_runs WHERE board = @b", ("@b", board));

    public static void DeleteOfPlayer(DbConnection c, DbTransaction t, string player) =>
        Sql.Execute(c, t, "DELETE FROM kept_runs WHERE player = @p", ("@p", player));

    public static async Task<string?> PlayerOfAsync(DbConnection c, string board, string tag) =>
        await Sql.ScalarAsync(c, null, "SELECT player FROM kept_runs WHERE board = @b AND tag = @t", ("@b", board), ("@t", tag)).ConfigureAwait(false) as string;

    public static async Task<Kept?> GetAsync(DbConnection c, string board, string player)
    {
        var rows = await Sql.RowsAsync(c, null, "SELECT tag, score, bytes FROM kept_runs WHERE board = @b AND player = @p",
            r => new Kept(r.GetString(0), r.GetInt64(1), Convert.FromBase64String(r.GetString(2))), ("@b", board), ("@p", player)).ConfigureAwait(false);
        return rows.Count == 0 ? null : rows[0];
    }
}
