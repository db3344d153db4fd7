/*
 * Keeps files as rows of storage_files, their content as base64 text beside its length, so that a
 * size can be judged without fetching the content. Writes insert or replace by path, and reads
 * hand back content only within the caller's limit. The methods that take a transaction do their
 * work inside it when one is given.
 */
using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>A server's storage files (the promotional pictures), keyed by their path under the bucket.</summary>
internal static class StorageRows
{
    /// <summary>
    /// The size counts the raw bytes, not the longer base64 text: 3 bytes are stored as size 3 and
    /// 4 characters.
    /// </summary>
    public static void Put(DbConnection c, string path, byte[] bytes) =>
        Sql.Execute(c, null,
            "INSERT INTO storage_files (path, size, bytes) VALUES (@p, @s, @b) ON CONFLICT (path) DO UPDATE SET size = excluded.size, bytes = excluded.bytes",
            ("@p", path), ("@s", (long)bytes.Length), ("@b", Convert.ToBase64String(bytes)));

    /// <summary>The file's size, and its bytes when it is at most <paramref name="maxBytes"/>; null when there is no such file.</summary>
    public static (long Size, byte[]? Bytes)? Get(DbConnection c, string path, long maxBytes)
    {
        // The CASE gives NULL above the limit, so a large text never leaves the database: size 500
        // with a limit of 100 comes back as (500, null).
        using var command = Sql.Command(c, null,
            "SELECT size, CASE WHEN size <= @max THEN bytes END FROM storage_files WHERE path = @p", ("@p", path), ("@max", maxBytes));
        using var r = command.ExecuteReader();
        if (!r.Read()) return null;
        return (r.GetInt64(0), r.IsDBNull(1) ? null : Convert.FromBase64String(r.GetString(1)));
    }

    /// <summary>
    /// The path is the table's primary key, so the list holds one row or none, and an empty list
    /// becomes null.
    /// </summary>
    public static async Task<(long Size, byte[]? Bytes)?> GetAsync(DbConnection c, string path, long maxBytes) =>
        (await Sql.RowsAsync(c, null, "SELECT size, CASE WHEN size <= @max THEN bytes END FROM storage_files WHERE path = @p",
            r => (r.GetInt64(0), r.IsDBNull(1) ? null : Convert.FromBase64String(r.GetString(1))), ("@p", path), ("@max", maxBytes)).ConfigureAwait(false))
        is [var one, ..] ? one : null;

    public static async Task PutAsync(DbConnection c, DbTransaction? t, string path, byte[] bytes) =>
        await Sql.ExecuteAsync(c, t,
            "INSERT INTO storage_files (path, size, bytes) VALUES (@p, @s, @b) ON CONFLICT (path) DO UPDATE SET size = excluded.size, bytes = excluded.bytes",
            ("@p", path), ("@s", (long)bytes.Length), ("@b", Convert.ToBase64String(bytes))).ConfigureAwait(false);

    public static async Task<bool> ExistsAsync(DbConnection c, string path) =>
        await Sql.ScalarAsync(c, null, "SELECT 1 FROM storage_files WHERE path = @p", ("@p", path)).ConfigureAwait(false) != null;

    /// <summary>
    /// The folder must end in '/'. Its last character is replaced by '0', the next one in byte
    /// order, so "a/b/" covers "a/b/" up to but not including "a/b0": "a/b/c" goes, "a/bc" stays.
    /// This relies on the path column comparing byte by byte.
    /// </summary>
    public static Task<int> DeleteUnderAsync(DbConnection c, DbTransaction? t, string folder) =>
        Sql.ExecuteAsync(c, t, "DELETE FROM storage_files WHERE path >= @lo AND path < @hi", ("@lo", folder), ("@hi", folder[..^1] + "0"));

    /// <summary>Removes every file below the folder (a path ending in '/'); gives how many.</summary>
    public static int DeleteUnder(DbConnection c, DbTransaction? t, string folder) =>
        Sql.Execute(c, t, "DELETE FROM storage_files WHERE path >= @lo AND path < @hi",
            ("@lo", folder), ("@hi", folder[..^1] + "0"));

    public static bool Any(DbConnection c) => Sql.Scalar(c, null, "SELECT 1 FROM storage_files LIMIT 1") != null;
}
