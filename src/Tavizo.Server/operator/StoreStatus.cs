using System.Globalization;
using System.Data.Common;
using Tavizo.Backend.Store;
using Tavizo.Server.Rules;

namespace Tavizo.Server.Operator;

/// <summary>What <c>server status</c> tells the operator: which store, its schema, how much it holds,
/// and which key signs the access tokens (by its id, never the key).</summary>
internal static class StoreStatus
{
    public static void Print(ServerOptions options, IStore store, TextWriter output)
    {
        using var c = store.Open();
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long Count(string sql) => Convert.ToInt64(Sql.Scalar(c, null, sql, ("@now", now)) ?? 0L, CultureInfo.InvariantCulture);
        var boards = TreeRows.Read(c, TreeAccess.Boards)
            .Select(r => r.Relative.Split('/')).Where(k => k.Length >= 2)
            .GroupBy(k => k[0], StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(k => k[1]).Distinct(StringComparer.Ordinal).Count(), StringComparer.Ordinal);

        output.WriteLine($"store\t{store.Where}");
        output.WriteLine($"schema\tversion {StoreMigrations.VersionOf(c)} (this server's: {StoreMigrations.LatestVersion})");
        output.WriteLine($"accounts\t{Count("SELECT COUNT(*) FROM accounts")}");
        output.WriteLine($"sessions\t{Count("SELECT COUNT(*) FROM sessions WHERE expires_at > @now")} live, {Count("SELECT COUNT(*) FROM sessions WHERE expires_at <= @now")} expired");
        output.WriteLine($"reset codes\t{Count("SELECT COUNT(*) FROM reset_codes WHERE expires_at > @now")} live");
        output.WriteLine($"boards\t{boards.Count}" + string.Concat(boards.OrderBy(b => b.Key, StringComparer.Ordinal).Select(b => $"\n\t{b.Key}: {b.Value} entries")));
        output.WriteLine($"signing key\t{SigningKeyLine(c)}");
    }

    /// <summary>The id of the key that signs now (the id its tokens name, never the key) and how
    /// many are kept. Reads only: no key is made here.</summary>
    private static string SigningKeyLine(DbConnection c)
    {
        var keys = SigningKeyRows.AllAsync(c).GetAwaiter().GetResult();
        if (keys.Count == 0) return "none yet: the server makes one on its first start";
        string made = DateTimeOffset.FromUnixTimeMilliseconds(keys[0].CreatedAt).UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        return $"id {keys[0].Kid}, made {made} UTC; {keys.Count} kept (server rotate-key makes a new one)";
    }
}
