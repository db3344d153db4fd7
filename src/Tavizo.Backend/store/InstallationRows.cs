/*
 * Stores push tokens as rows of the installations table and looks them up by exact match, each
 * call one statement outside any transaction.
 */
using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>The push tokens of the installations that use the store.</summary>
internal static class InstallationRows
{
    /// <summary>
    /// An insert that conflicts leaves the existing row and its created_at untouched, and the
    /// caller isn't told.
    /// </summary>
    public static void Register(DbConnection c, string token, long createdAt) =>
        Sql.Execute(c, null, "INSERT INTO installations (token, created_at) VALUES (@t, @c) ON CONFLICT DO NOTHING",
            ("@t", token), ("@c", createdAt));

    /// <summary>
    /// Repeats the SQL of Register, so change both together.
    /// </summary>
    public static Task RegisterAsync(DbConnection c, string token, long createdAt) =>
        Sql.ExecuteAsync(c, null, "INSERT INTO installations (token, created_at) VALUES (@t, @c) ON CONFLICT DO NOTHING",
            ("@t", token), ("@c", createdAt));

    /// <summary>
    /// The scalar is null only when no row matches.
    /// </summary>
    public static bool Known(DbConnection c, string token) =>
        Sql.Scalar(c, null, "SELECT 1 FROM installations WHERE token = @t", ("@t", token)) != null;
}
