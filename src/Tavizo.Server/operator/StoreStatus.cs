using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tavizo.Backend.Store;
using Tavizo.Server.Rules;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Operator;

/// <summary>What <c>server status</c> tells the operator: which store, its schema, how much it holds,
/// and which key signs the access tokens (by a short fingerprint, never the key).</summary>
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
        output.WriteLine($"signing key\t{SigningKeyLine(options)}");
    }

    /// <summary>Where the key comes from and its id: the first bytes of its SHA-256, which tell two
    /// servers' keys apart without saying anything of the key. Reads only: no key is made here.</summary>
    private static string SigningKeyLine(ServerOptions options)
    {
        string path = Path.Join(options.DataDir, SigningKey.FileName);
        string? text = options.SigningKey ?? (File.Exists(path) ? File.ReadAllText(path, Encoding.ASCII).Trim() : null);
        if (text == null) return $"none yet: the server makes {path} on its first start, unless TokenSigningKey is set";
        string source = options.SigningKey != null ? "the TokenSigningKey setting" : path;
        try { return $"{source}, id {Convert.ToHexStringLower(SHA256.HashData(Convert.FromBase64String(text)))[..8]}"; }
        catch (FormatException) { return $"{source}, which is not base64: the server will not start with it"; }
    }
}
