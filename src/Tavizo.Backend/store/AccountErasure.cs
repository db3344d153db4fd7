using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// Everything the store keeps of one account, removed at the player's or the operator's word: the
/// account, its sessions and reset codes, its write count, its player node, its entries on every
/// board with the runs kept for them, and its stored photo. One transaction, so that nothing of it is left half there.
/// </summary>
internal static class AccountErasure
{
    public const string Users = "GameUsers", Boards = "LeaderBoards", Photos = "AccountPhotos";

    /// <summary>False when there was no such account (what may have been kept under its id goes all the same).</summary>
    public static bool Erase(DbConnection c, string accountId)
    {
        using var t = c.BeginTransaction(System.Data.IsolationLevel.Serializable);
        var entries = BoardEntries(c, t, accountId);
        // Each board's writers wait while its entries go, as they wait for one another.
        if (SqlDialect.Of(c).WriteLock is { } boardLock)
            foreach (var board in entries.Select(e => e[..e.LastIndexOf('/')]).Distinct(StringComparer.Ordinal))
                Sql.Execute(c, t, boardLock, ("@key", board));
        var subtrees = new List<string> { $"{Users}/{accountId}" };
        subtrees.AddRange(entries);
        // The fields kept aside of entries that are not on their board.
        Sql.Execute(c, t, "DELETE FROM board_fields WHERE player = @a", ("@a", accountId));
        KeptRunRows.DeleteOfPlayer(c, t, accountId);
        foreach (var path in subtrees)
            Sql.Execute(c, t, "DELETE FROM tree_leaves WHERE path = @p OR (path >= @lo AND path < @hi)", ("@p", path), ("@lo", path + "/"), ("@hi", path + "0"));
        StorageRows.DeleteUnder(c, t, $"{Photos}/{accountId}/");
        Sql.Execute(c, t, "DELETE FROM sessions WHERE account_id = @a", ("@a", accountId));
        Sql.Execute(c, t, "DELETE FROM reset_codes WHERE account_id = @a", ("@a", accountId));
        WriteCountRows.Delete(c, t, accountId);
        bool gone = Sql.Execute(c, t, "DELETE FROM accounts WHERE id = @a", ("@a", accountId)) == 1;
        t.Commit();
        return gone;
    }

    /// <summary>The paths of the account's entries, one a board; the boards are few and kept short.</summary>
    public static List<string> BoardEntries(DbConnection c, DbTransaction? t, string accountId)
    {
        var entries = new HashSet<string>(StringComparer.Ordinal);
        using var command = Sql.Command(c, t, "SELECT path FROM tree_leaves WHERE path >= @lo AND path < @hi", ("@lo", Boards + "/"), ("@hi", Boards + "0"));
        using var r = command.ExecuteReader();
        while (r.Read())
        {
            var keys = r.GetString(0).Split('/');
            if (keys.Length >= 3 && keys[2] == accountId) entries.Add($"{keys[0]}/{keys[1]}/{keys[2]}");
        }
        return entries.Order(StringComparer.Ordinal).ToList();
    }
}
