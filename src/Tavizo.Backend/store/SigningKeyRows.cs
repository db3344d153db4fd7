using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>The access tokens' signing keys: each with the id its tokens name and when it was made;
/// the newest signs. The key itself is base64 and is never shown.</summary>
internal static class SigningKeyRows
{
    public static Task<List<(string Kid, string Secret, long CreatedAt)>> AllAsync(DbConnection c) =>
        Sql.RowsAsync(c, null, "SELECT kid, secret, created_at FROM signing_keys ORDER BY created_at DESC, kid DESC",
            r => (r.GetString(0), r.GetString(1), r.GetInt64(2)));

    public static Task InsertAsync(DbConnection c, string kid, string secret, long createdAt) =>
        Sql.ExecuteAsync(c, null, "INSERT INTO signing_keys (kid, secret, created_at) VALUES (@k, @s, @c)", ("@k", kid), ("@s", secret), ("@c", createdAt));

    /// <summary>Makes the first key unless there is one; false when there was.</summary>
    public static async Task<bool> InsertFirstAsync(DbConnection c, string kid, string secret, long createdAt) =>
        await Sql.ExecuteAsync(c, null,
            "INSERT INTO signing_keys (kid, secret, created_at) SELECT @k, @s, @c WHERE NOT EXISTS (SELECT 1 FROM signing_keys)",
            ("@k", kid), ("@s", secret), ("@c", createdAt)).ConfigureAwait(false) == 1;

    /// <summary>Removes every key that a newer one replaced at or before <paramref name="supersededBy"/>.</summary>
    public static Task<int> DeleteSupersededAsync(DbConnection c, long supersededBy) =>
        Sql.ExecuteAsync(c, null,
            "DELETE FROM signing_keys WHERE EXISTS (SELECT 1 FROM signing_keys n WHERE n.created_at > signing_keys.created_at AND n.created_at <= @b)",
            ("@b", supersededBy));
}
