using System.Security.Cryptography;
using System.Text;
using Tavizo.Backend.Store;

namespace Tavizo.Backend.Accounts;

/// <summary>
/// The rules of accounts over the store, called on any thread, each call whole: sign-up, sign-in,
/// outside identities, password resets and whether a sign-in still holds. A failure is a result
/// with a reason that names no password, code or hash. No connection is held while a password is
/// hashed or checked: the hash is made before the store is opened, or after it is let go.
/// </summary>
public sealed class AccountService
{
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 1024;
    public const int MaxEmailLength = 254;
    public const int MaxNameLength = 256;
    public const int MaxPhotoUrlLength = 2048;
    public static readonly TimeSpan ResetCodeLifetime = TimeSpan.FromMinutes(30);

    public const string BadEmail = "That is not an e-mail address.";
    public const string BadPassword = "The password must be 6 to 1024 characters long.";
    public const string EmailTaken = "There is an account with that e-mail address already.";
    /// <summary>The one answer of a failed sign-in, whether or not the address has an account.</summary>
    public const string SignInRefused = "The e-mail address or the password is not right.";

    private readonly IStore store;

    internal AccountService(IStore store, PasswordHasher hasher, Func<DateTime> utcNow, IHashRunner? hashing = null)
    {
        this.store = store;
        Hasher = hasher;
        UtcNow = utcNow;
        Hashing = hashing ?? IHashRunner.Inline;
    }

    public PasswordHasher Hasher { get; }
    /// <summary>Where every hash and check runs.</summary>
    public IHashRunner Hashing { get; }
    public Func<DateTime> UtcNow { get; }

    /// <summary>Compared without regard to letter case, or to the spaces a form may leave around it.</summary>
    public static string EmailKey(string email) => email.Trim().Normalize(NormalizationForm.FormC).ToLowerInvariant();

    public static bool IsEmail(string? email)
    {
        if (email == null) return false;
        email = email.Trim();
        int at = email.LastIndexOf('@');
        return email.Length <= MaxEmailLength && at > 0 && at < email.Length - 1 && at <= 64
            && !email.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch)) && !email[(at + 1)..].Contains('@');
    }

    private static bool IsPassword(string? password) =>
        password is { Length: >= MinPasswordLength and <= MaxPasswordLength };

    public async Task<(AccountRecord? Account, string? Error)> SignUpAsync(string email, string password, CancellationToken cancel = default)
    {
        if (!IsEmail(email)) return (null, BadEmail);
        if (!IsPassword(password)) return (null, BadPassword);
        // Hashed before a connection is taken: no connection waits on a hash.
        var hash = await Hashing.RunAsync(() => Hasher.Hash(password), cancel).ConfigureAwait(false);
        var account = new AccountRecord(NewId(), email.Trim(), EmailKey(email), hash, null, null, "", "", Now(), 0);
        await using var c = await store.OpenAsync(cancel).ConfigureAwait(false);
        return await AccountRows.InsertAsync(c, null, account).ConfigureAwait(false) ? (account, null) : (null, EmailTaken);
    }

    public async Task<(AccountRecord? Account, string? Error)> SignInAsync(string email, string password, CancellationToken cancel = default)
    {
        if (email == null || password == null || password.Length > MaxPasswordLength) return (null, SignInRefused);
        AccountRecord? account;
        await using (var c = await store.OpenAsync(cancel).ConfigureAwait(false))
            account = await AccountRows.ByEmailKeyAsync(c, EmailKey(email)).ConfigureAwait(false);
        if (account?.Password is not { } stored)
        {
            await Hashing.RunAsync(() => { Hasher.Decoy(password); return 0; }, cancel).ConfigureAwait(false);
            return (null, SignInRefused);
        }
        // An older or cheaper hash is made again at today's cost while the password is at hand.
        var (matches, stronger) = await Hashing.RunAsync(() => PasswordHasher.Matches(password, stored)
            ? (true, Hasher.NeedsUpgrade(stored) ? Hasher.Hash(password) : null)
            : (false, (PasswordHash?)null), cancel).ConfigureAwait(false);
        if (!matches) return (null, SignInRefused);
        if (stronger != null)
        {
            await using var c = await store.OpenAsync(cancel).ConfigureAwait(false);
            if (await AccountRows.UpgradePasswordAsync(c, account.Id, stored, stronger).ConfigureAwait(false))
                account = account with { Password = stronger };
        }
        return (account, null);
    }

    /// <summary>The account of a checked outside identity, made at its first sign-in; its name,
    /// address and photo follow the identity's at every sign-in.</summary>
    public async Task<AccountRecord?> SignInWithIdentityAsync(VerifiedIdentity identity, CancellationToken cancel = default)
    {
        // An account is found by issuer and subject alone: without both there is nothing to find it by.
        if (string.IsNullOrEmpty(identity.Issuer) || string.IsNullOrEmpty(identity.Subject)) return null;
        string email = IsEmail(identity.Email) ? identity.Email.Trim() : "";
        string name = identity.DisplayName ?? "";
        if (name.Length > MaxNameLength) name = name[..MaxNameLength];
        string photo = identity.PhotoUrl is { Length: <= MaxPhotoUrlLength } url && App.GameSettings.IsWebAddress(url) ? url : "";
        await using var c = await store.OpenAsync(cancel).ConfigureAwait(false);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (await AccountRows.ByProviderAsync(c, identity.Issuer, identity.Subject).ConfigureAwait(false) is { } known)
            {
                await AccountRows.SetProfileAsync(c, known.Id, email, name, photo).ConfigureAwait(false);
                return known with { Email = email, DisplayName = name, PhotoUrl = photo };
            }
            var account = new AccountRecord(NewId(), email, null, null, identity.Issuer, identity.Subject, name, photo, Now(), 0);
            // Another game over the same file may have made it a moment ago: then it is found next time round.
            if (await AccountRows.InsertAsync(c, null, account).ConfigureAwait(false)) return account;
        }
        throw new InvalidOperationException("the outside identity's account could be neither made nor found");
    }

    /// <summary>
    /// A new single-use code for the address's account, valid for <see cref="ResetCodeLifetime"/>,
    /// replacing any earlier one; null when the address has no e-mail account, which the caller must
    /// answer exactly as it answers a request that made a code.
    /// </summary>
    public async Task<ResetRequest?> RequestResetAsync(string email, CancellationToken cancel = default)
    {
        if (!IsEmail(email)) return null;
        AccountRecord? account;
        await using (var c = await store.OpenAsync(cancel).ConfigureAwait(false))
            account = await AccountRows.ByEmailKeyAsync(c, EmailKey(email)).ConfigureAwait(false);
        if (account?.Password == null) return null;
        string code = RandomText.Base64Url(32);
        // Serializable, so that of two requests at once over a shared database only one code stays valid.
        await store.RunAsync(async db =>
        {
            await using var t = await db.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, cancel).ConfigureAwait(false);
            await AccountRows.PutResetCodeAsync(db, t, CodeHash(code), account.Id, ToMillis(UtcNow() + ResetCodeLifetime)).ConfigureAwait(false);
            await t.CommitAsync(cancel).ConfigureAwait(false);
            return 0;
        }, cancel).ConfigureAwait(false);
        return new ResetRequest(account.Email, code);
    }

    /// <summary>Sets a new password with a reset code; the code is spent, and every sign-in made
    /// before ends.</summary>
    public async Task<ResetOutcome> ResetPasswordAsync(string code, string newPassword, CancellationToken cancel = default)
    {
        if (!IsPassword(newPassword)) return ResetOutcome.PasswordRefused;
        if (string.IsNullOrEmpty(code) || code.Length > 100) return ResetOutcome.CodeNotValid;
        var hash = await Hashing.RunAsync(() => Hasher.Hash(newPassword), cancel).ConfigureAwait(false);
        await using var c = await store.OpenAsync(cancel).ConfigureAwait(false);
        await using var t = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
        var taken = await AccountRows.TakeResetCodeAsync(c, t, CodeHash(code)).ConfigureAwait(false);
        if (taken is not { } found || found.ExpiresAt <= Now())
        {
            // An expired code is spent as well: it can never serve again.
            await t.CommitAsync(cancel).ConfigureAwait(false);
            return ResetOutcome.CodeNotValid;
        }
        await AccountRows.SetPasswordAsync(c, t, found.AccountId, hash, endSessions: true).ConfigureAwait(false);
        await AccountRows.DropResetCodesAsync(c, t, found.AccountId).ConfigureAwait(false);
        await t.CommitAsync(cancel).ConfigureAwait(false);
        return ResetOutcome.Done;
    }

    /// <summary>Whether a sign-in made at that session generation still holds.</summary>
    public bool IsCurrent(string accountId, long generation)
    {
        using var c = store.Open();
        return AccountRows.SessionGeneration(c, accountId) == generation;
    }

    private long Now() => ToMillis(UtcNow());

    private static long ToMillis(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeMilliseconds();

    /// <summary>Codes are long random values, so one round of SHA-256 keeps a stolen store from
    /// yielding them without making a check slow.</summary>
    private static string CodeHash(string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(code)));

    private static string NewId() => RandomText.Hex(16);

    /// <summary>Removes the account and everything kept of it; false when there was no such account.</summary>
    public bool Erase(string accountId) => store.Run(c => AccountErasure.Erase(c, accountId));
}
