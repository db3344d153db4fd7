using Tavizo.Platform;

namespace Tavizo.Backend.Accounts;

/// <summary>
/// The authentication client over the store. Calls run on this client's serial queue and complete
/// there. A sign-in holds while the account's session generation is the one it was made at, so a
/// password reset, from this game or another over the same file, ends it.
/// </summary>
public sealed class EmbeddedAuth : IAuthClient
{
    /// <summary>How long an outside identity's token check may take (it may fetch the issuer's keys).</summary>
    public static readonly TimeSpan VerifyTimeout = TimeSpan.FromSeconds(30);

    public const string NoVerifier = "No identity provider is set up, so an outside account cannot be checked.";
    public const string IdentityRefused = "The account sign-in was not accepted.";
    public const string StoreFailed = "The account store could not be used.";

    private readonly AccountService accounts;
    private readonly ResetMailer mailer;
    private readonly IIdTokenVerifier? verifier;
    private readonly Action<string>? reported;
    private readonly PhotoCopies? photos;
    private Session? session;

    private sealed record Session(BackendUser User, string AccountId, long Generation);

    internal EmbeddedAuth(AccountService accounts, ResetMailer mailer, IIdTokenVerifier? verifier, Action<string>? reported, PhotoCopies? photos = null)
    {
        this.photos = photos;
        this.accounts = accounts;
        this.mailer = mailer;
        this.verifier = verifier;
        this.reported = reported;
    }

    public SerialQueue Queue { get; } = new();

    public AccountService Accounts => accounts;

    public BackendUser? CurrentUser
    {
        get
        {
            var s = Volatile.Read(ref session);
            if (s == null) return null;
            bool holds;
            try { holds = accounts.IsCurrent(s.AccountId, s.Generation); }
            catch (Exception) { holds = false; }
            if (holds) return s.User;
            Interlocked.CompareExchange(ref session, null, s);
            return null;
        }
    }

    public void SignOut() => Volatile.Write(ref session, null);

    // The account calls wait on this queue's own thread: a game has no other work to hand it to.
    public PendingOperation<BackendUser> SignInWithEmailAndPassword(string email, string password) =>
        SignIn(() => accounts.SignInAsync(email, password).GetAwaiter().GetResult());

    public PendingOperation<BackendUser> CreateUserWithEmailAndPassword(string email, string password) =>
        SignIn(() => accounts.SignUpAsync(email, password).GetAwaiter().GetResult());

    public PendingOperation<BackendUser> SignInWithCredential(AccountCredential credential) =>
        SignIn(() =>
        {
            if (verifier == null) return (null, NoVerifier);
            using var timeout = new CancellationTokenSource(VerifyTimeout);
            VerifiedIdentity? identity;
            try
            {
                identity = verifier.VerifyCredentialAsync(credential ?? new AccountCredential("", ""), timeout.Token).GetAwaiter().GetResult();
            }
            catch (Exception e)
            {
                reported?.Invoke($"an outside account's sign-in could not be checked ({BackendFault.Describe(e)})");
                identity = null;
            }
            if (identity == null || accounts.SignInWithIdentityAsync(identity).GetAwaiter().GetResult() is not { } account) return (null, IdentityRefused);
            // The photo is copied into the store once; one that cannot be had is forgotten, and tried again next time.
            if (account.PhotoUrl.Length > 0 && (photos == null || !photos.KeepAsync(account, CancellationToken.None).GetAwaiter().GetResult()))
                account = account with { PhotoUrl = "" };
            return (account, null);
        });

    public PendingOperation SendPasswordResetEmail(string email)
    {
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            if (!AccountService.IsEmail(email))
            {
                op.Fail(AccountService.BadEmail);
                return;
            }
            ResetRequest? request;
            try { request = accounts.RequestResetAsync(email).GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                reported?.Invoke($"a password-reset request failed ({BackendFault.Describe(e)})");
                op.Fail(StoreFailed);
                return;
            }
            // The answer comes before the message goes, and is the same for an address without an
            // account: neither the answer nor its timing tells which addresses are registered.
            op.Complete();
            if (request == null) return;
            try { mailer.Send(request); }
            catch (Exception e)
            {
                reported?.Invoke($"a password-reset message could not be sent through {mailer.Where} ({e.GetType().Name}: {e.Message})");
            }
        });
        return op;
    }

    /// <summary>Sets a new password with the code of a reset message; ends done or failed with the
    /// reason. Every sign-in of the account made before, on any game, ends.</summary>
    public PendingOperation<ResetOutcome> ConfirmPasswordReset(string code, string newPassword)
    {
        var op = new PendingOperation<ResetOutcome>();
        Queue.Post(() =>
        {
            ResetOutcome outcome;
            try { outcome = accounts.ResetPasswordAsync(code, newPassword).GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                reported?.Invoke($"a password reset failed ({BackendFault.Describe(e)})");
                op.Fail(StoreFailed);
                return;
            }
            switch (outcome)
            {
                case ResetOutcome.Done: op.Complete(outcome); break;
                case ResetOutcome.PasswordRefused: op.Fail(AccountService.BadPassword); break;
                default: op.Fail("The reset code is not valid: it may have been used or have expired."); break;
            }
        });
        return op;
    }

    public const string NotYours = "The password or the account sign-in does not match the signed-in account.";

    public PendingOperation DeleteAccount(string? password, AccountCredential? credential)
    {
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            if (CurrentUser is not { } user || Volatile.Read(ref session) is not { } s)
            {
                op.Fail("Sign in first.");
                return;
            }
            try
            {
                // The same checks as a sign-in: the password of this account, or a fresh sign-in of its outside identity.
                var proof = credential != null
                    ? Verified(credential) is { } identity ? accounts.SignInWithIdentityAsync(identity).GetAwaiter().GetResult() : null
                    : accounts.SignInAsync(user.Email, password ?? "").GetAwaiter().GetResult().Account;
                if (proof?.Id != s.AccountId)
                {
                    op.Fail(NotYours);
                    return;
                }
                accounts.Erase(s.AccountId);
            }
            catch (Exception e)
            {
                reported?.Invoke($"an account could not be deleted ({BackendFault.Describe(e)})");
                op.Fail(StoreFailed);
                return;
            }
            SignOut();
            op.Complete();
        });
        return op;
    }

    /// <summary>The identity of a fresh sign-in's credential (one refreshed from an earlier sign-in does not count), or null.</summary>
    private VerifiedIdentity? Verified(AccountCredential credential)
    {
        if (verifier == null || credential.Refreshed) return null;
        using var timeout = new CancellationTokenSource(VerifyTimeout);
        try { return verifier.VerifyAsync(credential.IdToken, credential.Nonce, timeout.Token).GetAwaiter().GetResult(); }
        catch (Exception e)
        {
            reported?.Invoke($"an outside account's sign-in could not be checked ({BackendFault.Describe(e)})");
            return null;
        }
    }

    private PendingOperation<BackendUser> SignIn(Func<(AccountRecord? Account, string? Error)> call)
    {
        var op = new PendingOperation<BackendUser>();
        Queue.Post(() =>
        {
            (AccountRecord? account, string? error) result;
            try { result = call(); }
            catch (Exception e)
            {
                // Whatever went wrong, the operation ends: the game polls it until it does.
                reported?.Invoke($"an account call failed ({BackendFault.Describe(e)})");
                op.Fail(StoreFailed);
                return;
            }
            if (result.account is not { } a)
            {
                op.Fail(result.error ?? StoreFailed);
                return;
            }
            var user = new BackendUser(a.Id, a.DisplayName, a.Email, Web.StoreImages.AddressOf(a));
            Volatile.Write(ref session, new Session(user, a.Id, a.SessionGeneration));
            op.Complete(user);
        });
        return op;
    }
}
