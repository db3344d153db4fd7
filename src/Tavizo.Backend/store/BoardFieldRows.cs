using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// The fields of board entries that are not on their board: written before the entry's score came,
/// or kept from an entry that was trimmed off, so that the score that brings the entry (back) onto the
/// board finds the name and pictures acknowledged before it. One row per field; never read by players.
/// </summary>
internal static class BoardFieldRows
{
    /// <summary>The fields kept aside on <paramref name="board"/> for each of <paramref name="players"/> that has any.</summary>
    public static Dictionary<string, Dictionary<string, string>> Read(DbConnection c, DbTransaction t, string board, IReadOnlyCollection<string> players)
    {
        var found = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        if (players.Count == 0) return found;
        var names = players.Select((_, i) => "@p" + i).ToArray();
        var values = players.Select((p, i) => (names[i], (object?)p)).Prepend(("@b", board)).ToArray();
        using var command = Sql.Command(c, t, $"SELECT player, field, value FROM board_fields WHERE board = @b AND player IN ({string.Join(", ", names)})", values);
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string player = reader.GetString(0);
            if (!found.TryGetValue(player, out var fields)) found[player] = fields = new(StringComparer.Ordinal);
            fields[reader.GetString(1)] = reader.GetString(2);
        }
        return found;
    }

    /// <summary>Makes the fields given for each player the whole of what is kept aside for it; none removes it.</summary>
    public static void Replace(SqlBatch batch, string board, IReadOnlyDictionary<string, Dictionary<string, string>> byPlayer)
    {
        batch.AddRows("DELETE FROM board_fields WHERE board = {0} AND player IN (", ")", byPlayer.Keys.Select(p => new object?[] { p }).ToList(), board);
        batch.AddRows("INSERT INTO board_fields (board, player, field, value) VALUES ", "",
            byPlayer.SelectMany(p => p.Value.Select(f => new object?[] { board, p.Key, f.Key, f.Value })).ToList());
    }
}
