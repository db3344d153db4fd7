using System.Data.Common;
using System.Globalization;
using Tavizo.Backend.Accounts;

namespace Tavizo.Backend.Store;

/// <summary>The accounts and the password-reset codes as rows.</summary>
internal static class AccountRows
{
    private const string Columns =
        "id, email, email_key, password, " +
        "provider_issuer, provider_subject, display_name, photo_url, created_at, session_generation";

    public static AccountRecord? ByEmailKey(DbConnection c, DbTransaction? t, string emailKey) =>
        One(c, t, "email_key = @k", ("@k", emailKey));

    public static AccountRecord? ByProvider(DbConnection c, DbTransaction? t, string issuer, string subject) =>
        One(c, t, "provider_issuer = @i AND provider_subject = @s", ("@i", issuer), ("@s", subject));

    public static AccountRecord? ById(DbConnection c, DbTransaction? t, string id) => One(c, t, "id = @id", ("@id", id));

    public static Task<AccountRecord?> ByEmailKeyAsync(DbConnection c, string emailKey) => OneAsync(c, "email_key = @k", ("@k", emailKey));

    public static Task<AccountRecord?> ByIdAsync(DbConnection c, string id) => OneAsync(c, "id = @id", ("@id", id));

    public static Task<AccountRecord?> ByProviderAsync(DbConnection c, string issuer, string subject) =>
        OneAsync(c, "provider_issuer = @i AND provider_subject = @s", ("@i", issuer), ("@s", subject));

    /// <summary>Every account, oldest first, for the operator's list.</summary>
    public static List<AccountRecord> All(DbConnection c)
    {
        var list = new List<AccountRecord>();
        using var command = Sql.Command(c, null, $"SELECT {Columns} FROM accounts ORDER BY created_at, id");
        using var r = command.ExecuteReader();
        while (r.Read()) list.Add(Read(r));
        return list;
    }

    /// <summary>Adds the account; false when its address or its outside identity has one already.</summary>
    public static bool Insert(DbConnection c, DbTransaction? t, AccountRecord a) =>
        Sql.Execute(c, t, $"INSERT INTO accounts ({Columns}) VALUES (@id, @e, @k, @p, @i, @s, @n, @u, @t, @g) ON CONFLICT DO NOTHING",
            InsertValues(a)) == 1;

    public static async Task<bool> InsertAsync(DbConnection c, DbTransaction? t, AccountRecord a) =>
        await Sql.ExecuteAsync(c, t, $"INSERT INTO accounts ({Columns}) VALUES (@id, @e, @k, @p, @i, @s, @n, @u, @t, @g) ON CONFLICT DO NOTHING",
            InsertValues(a)).ConfigureAwait(false) == 1;

    private static (string, object?)[] InsertValues(AccountRecord a) =>
    [
        ("@id", a.Id), ("@e", a.Email), ("@k", a.EmailKey), ("@p", a.Password?.Encoded), ("@i", a.Issuer), ("@s", a.Subject),
        ("@n", a.DisplayName), ("@u", a.PhotoUrl), ("@t", a.CreatedAt), ("@g", a.SessionGeneration),
    ];

    /// <summary>Stores a new hash; with <paramref name="endSessions"/> every earlier sign-in ends with it.</summary>
    public static Task SetPasswordAsync(DbConnection c, DbTransaction? t, string id, PasswordHash hash, bool endSessions) =>
        Sql.ExecuteAsync(c, t, "UPDATE accounts SET password = @p, session_generation = session_generation + @raise WHERE id = @id",
            ("@p", hash.Encoded), ("@raise", endSessions ? 1 : 0), ("@id", id));

    /// <summary>Replaces the hash with a stronger one of the same password, only while the account
    /// still has the hash that was checked: a reset that came in between keeps its new password.</summary>
    public static async Task<bool> UpgradePasswordAsync(DbConnection c, string id, PasswordHash checkedHash, PasswordHash stronger) =>
        await Sql.ExecuteAsync(c, null, "UPDATE accounts SET password = @p WHERE id = @id AND password = @old",
            ("@p", stronger.Encoded), ("@id", id), ("@old", checkedHash.Encoded)).ConfigureAwait(false) == 1;

    public static Task SetProfileAsync(DbConnection c, string id, string email, string displayName, string photoUrl) =>
        Sql.ExecuteAsync(c, null, "UPDATE accounts SET email = @e, display_name = @n, photo_url = @u WHERE id = @id",
            ("@e", email), ("@n", displayName), ("@u", photoUrl), ("@id", id));

    /// <summary>The account's session generation, or null when there is no such account.</summary>
    public static async Task<long?> SessionGenerationAsync(DbConnection c, string id) =>
        await Sql.ScalarAsync(c, null, "SELECT session_generation FROM accounts WHERE id = @id", ("@id", id)).ConfigureAwait(false) is { } g ? Convert.ToInt64(g, CultureInfo.InvariantCulture) : null;

    public static long? SessionGeneration(DbConnection c, string id) =>
        Sql.Scalar(c, null, "SELECT session_generation FROM accounts WHERE id = @id", ("@id", id)) is { } g ? Convert.ToInt64(g, CultureInfo.InvariantCulture) : null;

    /// <summary>Stores a reset code's hash as the account's only valid one.</summary>
    public static async Task PutResetCodeAsync(DbConnection c, DbTransaction t, string codeHash, string accountId, long expiresAt)
    {
        await Sql.ExecuteAsync(c, t, "DELETE FROM reset_codes WHERE account_id = @a", ("@a", accountId)).ConfigureAwait(false);
        await Sql.ExecuteAsync(c, t, "INSERT INTO reset_codes (code_hash, account_id, expires_at) VALUES (@h, @a, @x)",
            ("@h", codeHash), ("@a", accountId), ("@x", expiresAt)).ConfigureAwait(false);
    }

    /// <summary>Removes the code, so that it serves once, and gives its account and expiry; null
    /// for a code that was never given or was used. One statement, so that of two server processes
    /// taking the same code at once only one gets it.</summary>
    public static async Task<(string AccountId, long ExpiresAt)?> TakeResetCodeAsync(DbConnection c, DbTransaction t, string codeHash)
    {
        var rows = await Sql.RowsAsync(c, t, "DELETE FROM reset_codes WHERE code_hash = @h RETURNING account_id, expires_at",
            r => (r.GetString(0), r.GetInt64(1)), ("@h", codeHash)).ConfigureAwait(false);
        return rows.Count > 0 ? rows[0] : null;
    }

    public static Task DropResetCodesAsync(DbConnection c, DbTransaction t, string accountId) =>
        Sql.ExecuteAsync(c, t, "DELETE FROM reset_codes WHERE account_id = @a", ("@a", accountId));

    /// <summary>Drops the codes that can no longer serve; gives how many.</summary>
    public static int DeleteExpiredResetCodes(DbConnection c, long now) =>
        Sql.Execute(c, null, "DELETE FROM reset_codes WHERE expires_at <= @now", ("@now", now));

    private static AccountRecord? One(DbConnection c, DbTransaction? t, string where, params (string, object?)[] values)
    {
        using var command = Sql.Command(c, t, $"SELECT {Columns} FROM accounts WHERE {where}", values);
        using var r = command.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    private static async Task<AccountRecord?> OneAsync(DbConnection c, string where, params (string, object?)[] values) =>
        (await Sql.RowsAsync(c, null, $"SELECT {Columns} FROM accounts WHERE {where}", Read, values).ConfigureAwait(false)) is [var one, ..] ? one : null;

    private static AccountRecord Read(DbDataReader r) =>
        new(r.GetString(0), r.GetString(1), Sql.Text(r, 2), Sql.Text(r, 3) is { } hash ? new PasswordHash(hash) : null, Sql.Text(r, 4), Sql.Text(r, 5),
            r.GetString(6), r.GetString(7), r.GetInt64(8), r.GetInt64(9));
}
