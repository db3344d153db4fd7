using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>
/// A server's sign-in sessions. A session lives while its row does and its account's session
/// generation is the one it was made at; its refresh token is stored only as a hash.
/// </summary>
internal static class SessionRows
{
    public static void Insert(DbConnection c, string id, string accountId, string refreshHash, long generation, long createdAt, long expiresAt) =>
        Sql.Execute(c, null,
            "INSERT INTO sessions (id, account_id, refresh_hash, generation, created_at, expires_at) VALUES (@id, @a, @h, @g, @c, @x)",
            ("@id", id), ("@a", accountId), ("@h", refreshHash), ("@g", generation), ("@c", createdAt), ("@x", expiresAt));

    /// <summary>
    /// Swaps the session's refresh hash for a new one, in one statement, so that of two refreshes with
    /// the same token only one can win; gives the session's id and account, or null when the token is
    /// unknown, spent, expired or its account's generation has moved on.
    /// </summary>
    public static (string Id, string AccountId, long Generation)? Rotate(DbConnection c, string oldHash, string newHash, long now, long expiresAt)
    {
        using var t = c.BeginTransaction();
        (string, string, long)? found = null;
        using (var command = Sql.Command(c, t,
            "SELECT s.id, s.account_id, s.generation FROM sessions s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.refresh_hash = @h AND s.expires_at > @now AND a.session_generation = s.generation", ("@h", oldHash), ("@now", now)))
        using (var reader = command.ExecuteReader())
            if (reader.Read()) found = (reader.GetString(0), reader.GetString(1), reader.GetInt64(2));
        if (found != null
            && Sql.Execute(c, t, "UPDATE sessions SET refresh_hash = @n, expires_at = @x WHERE id = @id AND refresh_hash = @h",
                ("@n", newHash), ("@x", expiresAt), ("@id", found.Value.Item1), ("@h", oldHash)) != 1)
            found = null;
        t.Commit();
        return found;
    }

    /// <summary>Whether the session still holds for that account at that generation.</summary>
    public static bool Holds(DbConnection c, string id, string accountId, long generation, long now) =>
        Sql.Scalar(c, null,
            "SELECT 1 FROM sessions s JOIN accounts a ON a.id = s.account_id " +
            "WHERE s.id = @id AND s.account_id = @a AND s.generation = @g AND a.session_generation = @g AND s.expires_at > @now",
            ("@id", id), ("@a", accountId), ("@g", generation), ("@now", now)) != null;

    public static void Delete(DbConnection c, string id) => Sql.Execute(c, null, "DELETE FROM sessions WHERE id = @id", ("@id", id));

    /// <summary>Drops the sessions that can no longer serve, so the table does not grow without end.</summary>
    public static int DeleteExpired(DbConnection c, long now) =>
        Sql.Execute(c, null,
            "DELETE FROM sessions WHERE expires_at <= @now OR generation <> (SELECT a.session_generation FROM accounts a WHERE a.id = sessions.account_id)",
            ("@now", now));
}
