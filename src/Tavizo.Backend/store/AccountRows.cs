using System.Data.Common;
using Tavizo.Backend.Accounts;

namespace Tavizo.Backend.Store;

/// <summary>The accounts and the password-reset codes as rows.</summary>
internal static class AccountRows
{
    private const string Columns =
        "id, email, email_key, password_algorithm, password_iterations, password_salt, password_hash, " +
        "provider_issuer, provider_subject, display_name, photo_url, created_at, session_generation";

    public static AccountRecord? ByEmailKey(DbConnection c, DbTransaction? t, string emailKey) =>
        One(c, t, "email_key = @k", ("@k", emailKey));

    public static AccountRecord? ByProvider(DbConnection c, DbTransaction? t, string issuer, string subject) =>
        One(c, t, "provider_issuer = @i AND provider_subject = @s", ("@i", issuer), ("@s", subject));

    public static AccountRecord? ById(DbConnection c, DbTransaction? t, string id) => One(c, t, "id = @id", ("@id", id));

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
        Sql.Execute(c, t, $"INSERT INTO accounts ({Columns}) VALUES (@id, @e, @k, @pa, @pi, @ps, @ph, @i, @s, @n, @u, @t, @g) ON CONFLICT DO NOTHING",
            ("@id", a.Id), ("@e", a.Email), ("@k", a.EmailKey), ("@pa", a.Password?.Algorithm), ("@pi", a.Password?.Iterations),
            ("@ps", a.Password?.Salt), ("@ph", a.Password?.Hash), ("@i", a.Issuer), ("@s", a.Subject),
            ("@n", a.DisplayName), ("@u", a.PhotoUrl), ("@t", a.CreatedAt), ("@g", a.SessionGeneration)) == 1;

    /// <summary>Stores a new hash; with <paramref name="endSessions"/> every earlier sign-in ends with it.</summary>
    public static void SetPassword(DbConnection c, DbTransaction? t, string id, PasswordHash hash, bool endSessions) =>
        Sql.Execute(c, t,
            "UPDATE accounts SET password_algorithm = @pa, password_iterations = @pi, password_salt = @ps, password_hash = @ph, " +
            "session_generation = session_generation + @raise WHERE id = @id",
            ("@pa", hash.Algorithm), ("@pi", hash.Iterations), ("@ps", hash.Salt), ("@ph", hash.Hash), ("@raise", endSessions ? 1 : 0), ("@id", id));

    public static void SetProfile(DbConnection c, DbTransaction? t, string id, string email, string displayName, string photoUrl) =>
        Sql.Execute(c, t, "UPDATE accounts SET email = @e, display_name = @n, photo_url = @u WHERE id = @id",
            ("@e", email), ("@n", displayName), ("@u", photoUrl), ("@id", id));

    /// <summary>The account's session generation, or null when there is no such account.</summary>
    public static long? SessionGeneration(DbConnection c, string id) =>
        Sql.Scalar(c, null, "SELECT session_generation FROM accounts WHERE id = @id", ("@id", id)) is { } g ? Convert.ToInt64(g) : null;

    /// <summary>Stores a reset code's hash as the account's only valid one.</summary>
    public static void PutResetCode(DbConnection c, DbTransaction t, string codeHash, string accountId, long expiresAt)
    {
        Sql.Execute(c, t, "DELETE FROM reset_codes WHERE account_id = @a", ("@a", accountId));
        Sql.Execute(c, t, "INSERT INTO reset_codes (code_hash, account_id, expires_at) VALUES (@h, @a, @x)",
            ("@h", codeHash), ("@a", accountId), ("@x", expiresAt));
    }

    /// <summary>Removes the code, so that it serves once, and gives its account and expiry; null
    /// for a code that was never given or was used. One statement, so that of two server processes
    /// taking the same code at once only one gets it.</summary>
    public static (string AccountId, long ExpiresAt)? TakeResetCode(DbConnection c, DbTransaction t, string codeHash)
    {
        using var command = Sql.Command(c, t, "DELETE FROM reset_codes WHERE code_hash = @h RETURNING account_id, expires_at", ("@h", codeHash));
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetString(0), reader.GetInt64(1)) : null;
    }

    public static void DropResetCodes(DbConnection c, DbTransaction t, string accountId) =>
        Sql.Execute(c, t, "DELETE FROM reset_codes WHERE account_id = @a", ("@a", accountId));

    /// <summary>Drops the codes that can no longer serve; gives how many.</summary>
    public static int DeleteExpiredResetCodes(DbConnection c, long now) =>
        Sql.Execute(c, null, "DELETE FROM reset_codes WHERE expires_at <= @now", ("@now", now));

    private static AccountRecord? One(DbConnection c, DbTransaction? t, string where, params (string, object?)[] values)
    {
        using var command = Sql.Command(c, t, $"SELECT {Columns} FROM accounts WHERE {where}", values);
        using var r = command.ExecuteReader();
        return r.Read() ? Read(r) : null;
    }

    private static AccountRecord Read(DbDataReader r)
    {
        var hash = r.IsDBNull(3) ? null : new PasswordHash(r.GetString(3), r.GetInt32(4), r.GetString(5), r.GetString(6));
        return new AccountRecord(r.GetString(0), r.GetString(1), Sql.Text(r, 2), hash, Sql.Text(r, 7), Sql.Text(r, 8),
            r.GetString(9), r.GetString(10), r.GetInt64(11), r.GetInt64(12));
    }
}
