using System.Data.Common;

namespace Tavizo.Backend.Store;

/// <summary>A server's remote configuration: one row a key, written only by the operator.</summary>
internal static class ConfigRows
{
    public static Dictionary<string, string> All(DbConnection c)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = Sql.Command(c, null, "SELECT key, value FROM config ORDER BY key");
        using var r = command.ExecuteReader();
        while (r.Read()) values[r.GetString(0)] = r.GetString(1);
        return values;
    }

    public static async Task<Dictionary<string, string>> AllAsync(DbConnection c) =>
        (await Sql.RowsAsync(c, null, "SELECT key, value FROM config ORDER BY key", r => (r.GetString(0), r.GetString(1))).ConfigureAwait(false))
            .ToDictionary(kv => kv.Item1, kv => kv.Item2, StringComparer.Ordinal);

    public static void Set(DbConnection c, string key, string value) =>
        Sql.Execute(c, null, "INSERT INTO config (key, value) VALUES (@k, @v) ON CONFLICT (key) DO UPDATE SET value = excluded.value",
            ("@k", key), ("@v", value));

    /// <summary>Takes <paramref name="values"/> as the whole configuration when the store has none
    /// yet; gives whether it did. A key another process wrote meanwhile is kept.</summary>
    public static bool FillIfEmpty(DbConnection c, IReadOnlyDictionary<string, string> values)
    {
        using var t = c.BeginTransaction();
        if (Sql.Scalar(c, t, "SELECT 1 FROM config LIMIT 1") != null) return false;
        foreach (var (key, value) in values)
            Sql.Execute(c, t, "INSERT INTO config (key, value) VALUES (@k, @v) ON CONFLICT DO NOTHING", ("@k", key), ("@v", value));
        t.Commit();
        return true;
    }
}
