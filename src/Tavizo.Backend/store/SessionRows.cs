using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// A server's sign-in sessions. A session lives while its row does and its account's session
/// generation is the one it was made at; its refresh token is stored only as a hash.
/// </summary>
internal static class SessionRows
{
    public static Task InsertAsync(DbConnection c, string id, string accountId, string refreshHash, long generation, long createdAt, long expiresAt) =>
        Sql.ExecuteAsync(c, null,
            "INSERT INTO sessions (id, account_id, refresh_hash, generation, created_at, expires_at) VALUES (@id, @a, @h, @g, @c, @x)",
            ("@id", id), ("@a", accountId), ("@h", refreshHash), ("@g", generation), ("@c", createdAt), ("@x", expiresAt));

    /// <summary>
    /// Swaps the session's refresh hash for a new one, in one statement, so that of two refreshes with
    /// the same token only one can win; gives the session's id and account, or null when the token is
    /// unknown, spent, expired or its account's generation has moved on.
    /// </summary>
    public static async Task<(string Id, string AccountId, long Generation)?> RotateAsync(DbConnection c, string oldHash, string newHash, long now, long expiresAt)
    {
        await using var t = await c.BeginTransactionAsync().ConfigureAwait(false);
        (string, string, long)? found = (await Sql.RowsAsync(c, t,
            "SELECT s.id, s.account_id, s.generation FROM sessions s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.refresh_hash = @h AND s.expires_at > @now AND a.session_generation = s.generation",
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)), ("@h", oldHash), ("@now", now)).ConfigureAwait(false)) is [var row, ..] ? row : null;
        if (found != null
            && await Sql.ExecuteAsync(c, t, "UPDATE sessions SET refresh_hash = @n, expires_at = @x WHERE id = @id AND refresh_hash = @h",
                ("@n", newHash), ("@x", expiresAt), ("@id", found.Value.Item1), ("@h", oldHash)).ConfigureAwait(false) != 1)
            found = null;
        await t.CommitAsync().ConfigureAwait(false);
        return found;
    }

    /// <summary>Whether the session still holds for that account at that generation.</summary>
    public static async Task<bool> HoldsAsync(DbConnection c, string id, string accountId, long generation, long now) =>
        await Sql.ScalarAsync(c, null,
            "SELECT 1 FROM sessions s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.id = @id AND s.account_id = @a AND s.generation = @g AND a.session_generation = @g AND s.expires_at > @now",
            ("@id", id), ("@a", accountId), ("@g", generation), ("@now", now)).ConfigureAwait(false) != null;

    public static Task DeleteAsync(DbConnection c, string id) => Sql.ExecuteAsync(c, null, "DELETE FROM sessions WHERE id = @id", ("@id", id));

    /// <summary>Drops the sessions that can no longer serve, so the table does not grow without end.</summary>
    public static int DeleteExpired(DbConnection c, long now) =>
        Sql.Execute(c, null,
            "DELETE FROM sessions WHERE expires_at <= @now OR generation <> (SELECT a.session_generation FROM accounts a WHERE a.id = sessions.account_id)",
            ("@now", now));

    /// <summary>When each of the account's sessions was made and runs out, for the player's own export.</summary>
    public static List<(long CreatedAt, long ExpiresAt)> OfAccount(DbConnection c, string accountId)
    {
        var list = new List<(long, long)>();
        using var command = Sql.Command(c, null, "SELECT created_at, expires_at FROM sessions WHERE account_id = @a ORDER BY created_at", ("@a", accountId));
        using var r = command.ExecuteReader();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetInt64(1)));
        return list;
    }
}
