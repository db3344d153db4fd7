using System.Text.RegularExpressions;
using MimeKit;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

public abstract class AccountTests : IDisposable
{
    /// <summary>
    /// xUnit does not create the abstract base; it runs the inherited tests once for each of these
    /// concrete classes. A test added to the base therefore has to hold over both stores.
    /// </summary>
    public sealed class OverSqlite() : AccountTests(StoreKind.Sqlite);
    public sealed class OverPostgres() : AccountTests(StoreKind.Postgres);

    private readonly StoreFixture fixture;
    private readonly EmbeddedCloud cloud;
    /// <summary>
    /// Auth is null on a cloud whose store could not be opened, so the tests here presume an open
    /// store.
    /// </summary>
    private EmbeddedAuth Auth => cloud.Auth!;

    protected AccountTests(StoreKind kind)
    {
        fixture = new StoreFixture(kind);
        cloud = fixture.Open();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// Only for operations started on the default cloud; those of a second cloud go to
    /// StoreFixture.Done together with that cloud.
    /// </summary>
    private PendingOperation<BackendUser> Run(PendingOperation<BackendUser> op) => StoreFixture.Done(cloud, op);

    /// <summary>
    /// Meant for sign-ups that succeed, as the status is not checked here. The default address has
    /// capitals so that the tests can tell the stored spelling from the one used for lookup.
    /// </summary>
    private BackendUser SignUp(string email = "Ann@Example.org", string password = "secret-1") =>
        Run(Auth.CreateUserWithEmailAndPassword(email, password)).Value!;

    /// <summary>
    /// A missing folder counts as an empty outbox, so the listing can be taken before any message
    /// was written.
    /// </summary>
    private string[] Outbox() =>
        Directory.Exists(Path.Join(fixture.DataDir, ResetMailer.OutboxFolderName))
            ? Directory.GetFiles(Path.Join(fixture.DataDir, ResetMailer.OutboxFolderName), "*.eml").Order().ToArray()
            : Array.Empty<string>();

    /// <summary>Asks for a reset and gives the code that the message in the outbox carries.</summary>
    private string ResetCode(string email)
    {
        // The difference between the listings before and after is the new message. Single fails
        // both when none was written and when there were two, and older messages in the outbox do
        // not disturb it.
        var before = Outbox();
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(cloud, Auth.SendPasswordResetEmail(email)).Status);
        var message = MimeMessage.Load(Assert.Single(Outbox().Except(before)));
        Assert.Equal(ResetMailer.Subject, message.Subject);
        var link = Regex.Match(message.TextBody ?? "", @"reset-password\?code=([A-Za-z0-9_-]+)");
        Assert.True(link.Success, message.TextBody);
        // The code must also stand on a line of its own, apart from the link. The regex group
        // stops at the first character outside letters, digits, underscore and hyphen, so this
        // also shows that the link's code was captured whole.
        Assert.Contains("\n" + link.Groups[1].Value + "\n", message.TextBody);
        return link.Groups[1].Value;
    }

    private PendingOperation<ResetOutcome> Confirm(string code, string password) => StoreFixture.Done(cloud, Auth.ConfirmPasswordReset(code, password));

    [SkippableFact]
    public void A_sign_up_signs_the_new_user_in_and_a_sign_in_in_any_letter_case_finds_it()
    {
        var user = SignUp();
        Assert.Matches("^[0-9a-f]{32}$", user.UserId);
        // The address comes back spelled as it was typed; only the lookup ignores case.
        Assert.Equal(("Ann@Example.org", "", ""), (user.Email, user.DisplayName, user.PhotoUrl));
        Assert.Equal(user, Auth.CurrentUser);

        Auth.SignOut();
        Assert.Null(Auth.CurrentUser);
        // Differs from the stored address in case and in the spaces around it, and must still
        // reach the same user id.
        var again = Run(Auth.SignInWithEmailAndPassword(" ann@EXAMPLE.org ", "secret-1"));
        Assert.Equal(user.UserId, again.Value!.UserId);
        Assert.Equal(user.UserId, Auth.CurrentUser!.UserId);
    }

    /// <summary>
    /// The first row collides with the address that SignUp registers, the next three are malformed,
    /// and the last has a good address but a password of only five characters.
    /// </summary>
    [SkippableTheory]
    [InlineData("ANN@example.ORG", "other-pw", AccountService.EmailTaken)]
    [InlineData(".@", "secret-1", AccountService.BadEmail)]
    [InlineData("ann@", "secret-1", AccountService.BadEmail)]
    [InlineData("a b@example.org", "secret-1", AccountService.BadEmail)]
    [InlineData("bob@example.org", "12345", AccountService.BadPassword)]
    public void A_sign_up_is_refused_for_a_taken_address_in_other_case_a_bad_address_or_a_short_password(string email, string password, string error)
    {
        SignUp();
        // Signing out first gives the last assertion its meaning: a current user after the refusal
        // could only come from the refused sign-up.
        Auth.SignOut();
        var op = Run(Auth.CreateUserWithEmailAndPassword(email, password));
        Assert.Equal((PendingOperation.Failed, error), (op.Status, op.Error));
        Assert.Null(Auth.CurrentUser);
    }

    [SkippableFact]
    public void A_wrong_password_and_an_unknown_address_get_the_same_answer()
    {
        var user = SignUp();
        var wrong = Run(Auth.SignInWithEmailAndPassword("ann@example.org", "secret-2"));
        var unknown = Run(Auth.SignInWithEmailAndPassword("nobody@example.org", "secret-1"));

        Assert.Equal((PendingOperation.Failed, AccountService.SignInRefused), (wrong.Status, wrong.Error));
        // Status and error must match exactly, otherwise the answer would tell which addresses
        // have an account.
        Assert.Equal((wrong.Status, wrong.Error), (unknown.Status, unknown.Error));
        // A failed sign-in does not end the one that holds.
        Assert.Equal(user, Auth.CurrentUser);
    }

    [SkippableFact]
    public void A_reset_sets_a_new_password_with_the_code_from_the_outbox_and_ends_earlier_sign_ins()
    {
        var user = SignUp();
        // A second cloud on the same store, with its own sign-in to the account. The reset is made
        // through the first one, so the check on this one shows that the ending of sign-ins
        // reaches beyond the cloud that confirmed it.
        var other = fixture.Open();
        Assert.Equal(user.UserId, StoreFixture.Done(other, other.Auth!.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Value!.UserId);

        string code = ResetCode("ANN@example.org");
        // The message goes to the address as stored at sign-up, not to the spelling used in the
        // request.
        Assert.Equal("Ann@Example.org", MimeMessage.Load(Outbox().Single()).To.Mailboxes.Single().Address);
        Assert.Equal(PendingOperation.Done, Confirm(code, "brand-new").Status);

        Assert.Null(Auth.CurrentUser);
        Assert.Null(other.Auth.CurrentUser);
        // The old password must stop working as soon as the new one is set; the next line shows
        // that the account itself, with its user id, is kept.
        Assert.Equal(AccountService.SignInRefused, Run(Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Error);
        Assert.Equal(user.UserId, Run(Auth.SignInWithEmailAndPassword("ann@example.org", "brand-new")).Value!.UserId);
        Assert.Equal(user.UserId, Auth.CurrentUser!.UserId);
        // The store keeps only a hash of the code.
        Assert.DoesNotContain(code, fixture.Contents());
    }

    [SkippableFact]
    public void A_reset_code_serves_once_within_thirty_minutes_and_only_the_newest_one()
    {
        SignUp();
        string first = ResetCode("ann@example.org");
        string second = ResetCode("ann@example.org");
        // Asking for the second code made the first one void, though it was neither used nor
        // expired.
        Assert.Equal(PendingOperation.Failed, Confirm(first, "brand-new").Status);

        // The password has five characters and is refused. Two such tries come before the valid
        // one, so the code must survive a refusal.
        Assert.Equal(PendingOperation.Failed, Confirm(second, "short").Status);
        Assert.Equal(AccountService.BadPassword, Confirm(second, "short").Error);
        // a refused password did not spend the code
        fixture.Now += TimeSpan.FromMinutes(29);
        Assert.Equal(PendingOperation.Done, Confirm(second, "brand-new").Status);
        // The same code again, with a password that would be accepted: it fails because the code
        // is spent.
        Assert.Equal(PendingOperation.Failed, Confirm(second, "newer-still").Status);

        string late = ResetCode("ann@example.org");
        // Exactly thirty minutes is already too late, while 29 minutes passed above, so the limit
        // itself is outside the valid time.
        fixture.Now += TimeSpan.FromMinutes(30);
        var expired = Confirm(late, "newer-still");
        Assert.Equal(PendingOperation.Failed, expired.Status);
        // An expired code and one that never existed give the same error, so the answer does not
        // reveal that a code was once real.
        Assert.Equal(Confirm("never-given", "newer-still").Error, expired.Error);
        // The password from the last successful reset still holds, which proves that the failed
        // confirmations changed nothing.
        Assert.Equal(PendingOperation.Done, Run(Auth.SignInWithEmailAndPassword("ann@example.org", "brand-new")).Status);
    }

    [SkippableFact]
    public void A_reset_for_an_address_without_an_account_answers_the_same_and_sends_nothing()
    {
        SignUp();
        var known = StoreFixture.Done(cloud, Auth.SendPasswordResetEmail("ann@example.org"));
        var unknown = StoreFixture.Done(cloud, Auth.SendPasswordResetEmail("nobody@example.org"));
        Assert.Equal((PendingOperation.Done, (string?)null), (known.Status, known.Error));
        Assert.Equal((known.Status, known.Error), (unknown.Status, unknown.Error));
        // Two requests were answered as done but only one message exists, so the difference
        // between a known and an unknown address shows in the outbox alone.
        Assert.Single(Outbox());

        // A malformed address may fail openly, since that says nothing about which accounts exist.
        Assert.Equal(PendingOperation.Failed, StoreFixture.Done(cloud, Auth.SendPasswordResetEmail("not an address")).Status);
    }

    [SkippableFact]
    public void The_outbox_message_is_for_its_owner_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "no Unix file modes");
        SignUp();
        ResetCode("ann@example.org");
        // The test is already skipped on Windows; this check names platforms on which
        // GetUnixFileMode is supported. The comparison is exact, so any right for the group or for
        // others fails it.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Outbox().Single()));
    }

    [SkippableFact]
    public void No_secret_reaches_an_error_a_report_or_a_printed_record()
    {
        var user = SignUp(password: "hunter-22");
        string code = ResetCode("ann@example.org");
        var texts = new List<string?>
        {
            Run(Auth.SignInWithEmailAndPassword("ann@example.org", "hunter-23")).Error,
            Run(Auth.CreateUserWithEmailAndPassword("ann@example.org", "hunter-22")).Error,
            Confirm(code + "x", "hunter-24").Error,
            Confirm(code, "hunt").Error,
            Run(Auth.SignInWithCredential(new AccountCredential("eyJ.token-body.sig", "nonce-1"))).Error,
            new PasswordHash("$pbkdf2-sha256$i=5$c2FsdA==$aGFzaA==").ToString(),
            new PasswordHash("$argon2id$v=19$m=64,t=2,p=1$c2FsdA$aGFzaA").ToString(),
            new ResetRequest("ann@example.org", code).ToString(),
            user.ToString(),
        };
        texts.AddRange(fixture.Problems);
        foreach (var t in texts)
            foreach (var secret in new[] { "hunter", code, "eyJ", "nonce-1", "c2FsdA", "aGFzaA" })
                Assert.DoesNotContain(secret, t ?? "");
    }

    /// <summary>
    /// Stands in for the token check: it answers with whatever Identity holds at that moment, null
    /// meaning refused, so a test can change the answer between sign-ins on one cloud.
    /// </summary>
    private sealed class FakeVerifier(VerifiedIdentity? identity) : Tavizo.Backend.IIdTokenVerifier
    {
        public readonly List<(string Token, string Nonce)> Calls = new();
        public VerifiedIdentity? Identity = identity;

        public Task<VerifiedIdentity?> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancel)
        {
            // Recorded before the throw, so a call that fails is still listed.
            Calls.Add((idToken, expectedNonce));
            // The token is put into the exception's text on purpose, as a real failure might carry
            // it; the caller must turn this into the ordinary refusal.
            if (idToken == "throws") throw new InvalidOperationException("bad token " + idToken);
            return Task.FromResult(Identity);
        }
    }

    [SkippableFact]
    public void An_outside_identity_signs_in_to_the_account_of_its_issuer_and_subject()
    {
        // A photo address nothing answers on (this machine's port 1): the sign-in keeps no copy of it.
        var verifier = new FakeVerifier(new VerifiedIdentity("https://id.example.org", "sub-1", "ann@example.org", "Ann", "http://127.0.0.1:1/a.png"));
        var withVerifier = fixture.Open(verifier: verifier);
        var auth = withVerifier.Auth!;
        var mailAccount = SignUp("ann@example.org");

        var first = StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("tok", "n1"))).Value!;
        Assert.Equal(("tok", "n1"), verifier.Calls.Single());
        Assert.Equal(("Ann", "ann@example.org", ""), (first.DisplayName, first.Email, first.PhotoUrl));
        // An address alone never joins an outside identity to an e-mail account.
        Assert.NotEqual(mailAccount.UserId, first.UserId);

        verifier.Identity = verifier.Identity! with { DisplayName = "Ann B", PhotoUrl = "javascript:alert(1)" };
        var second = StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("tok2", "n2"))).Value!;
        Assert.Equal((first.UserId, "Ann B", ""), (second.UserId, second.DisplayName, second.PhotoUrl));

        verifier.Identity = verifier.Identity with { Subject = "sub-2" };
        Assert.NotEqual(first.UserId, StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("tok3", "n3"))).Value!.UserId);

        verifier.Identity = verifier.Identity with { Subject = "" };
        Assert.Equal(EmbeddedAuth.IdentityRefused, StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("tok5", "n5"))).Error);
        verifier.Identity = new VerifiedIdentity("https://id.example.org", "sub-3", null!, null!, null!);
        var bare = StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("tok6", "n6"))).Value!;
        Assert.Equal(("", "", ""), (bare.Email, bare.DisplayName, bare.PhotoUrl));

        verifier.Identity = null;
        Assert.Equal(EmbeddedAuth.IdentityRefused, StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("tok4", "n4"))).Error);
        Assert.Equal(EmbeddedAuth.IdentityRefused, StoreFixture.Done(withVerifier, auth.SignInWithCredential(new AccountCredential("throws", "n5"))).Error);
    }

    [SkippableFact]
    public void Without_a_verifier_an_outside_sign_in_fails()
    {
        var op = Run(Auth.SignInWithCredential(new AccountCredential("tok", "n")));
        Assert.Equal((PendingOperation.Failed, EmbeddedAuth.NoVerifier), (op.Status, op.Error));
        Assert.Null(Auth.CurrentUser);
    }

    private string StoredHash()
    {
        using var c = fixture.Connect();
        return (string)Tavizo.Backend.Store.Sql.Scalar(c, null, "SELECT password FROM accounts")!;
    }

    private void SetStoredHash(PasswordHash hash)
    {
        using var c = fixture.Connect();
        Tavizo.Backend.Store.Sql.Execute(c, null, "UPDATE accounts SET password = @p", ("@p", hash.Encoded));
    }

    [SkippableFact]
    public void New_hashes_are_argon2id_at_the_production_cost_and_older_or_cheaper_ones_are_upgraded_at_sign_in()
    {
        Assert.Equal((19 * 1024, 2), (new PasswordHasher().MemoryKiB, new PasswordHasher().Passes));
        var production = fixture.Open(hashKiB: PasswordHasher.DefaultMemoryKiB);
        StoreFixture.Done(production, production.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1"));
        Assert.Matches(@"^\$argon2id\$v=19\$m=19456,t=2,p=1\$[A-Za-z0-9+/]{22}\$[A-Za-z0-9+/]{43}$", StoredHash());

        // An older PBKDF2 hash, and a cheaper Argon2id one: each signs in once, and is the production hash after.
        foreach (var older in new[] { PasswordHasher.Pbkdf2Hash("secret-1", 1000), new PasswordHasher(memoryKiB: 32, passes: 1).Hash("secret-1") })
        {
            SetStoredHash(older);
            Assert.Equal(PendingOperation.Failed, StoreFixture.Done(production, production.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-2")).Status);
            Assert.Equal(older.Encoded, StoredHash());
            Assert.Equal(PendingOperation.Done, StoreFixture.Done(production, production.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Status);
            var upgraded = new PasswordHash(StoredHash());
            Assert.Equal((PasswordHash.Argon2id, 19456L, 2L), (upgraded.Algorithm, upgraded.Parameters["m"], upgraded.Parameters["t"]));
            Assert.True(PasswordHasher.Matches("secret-1", upgraded));
        }
        // A costlier hash than today's is left as it is.
        var costlier = new PasswordHasher(memoryKiB: 20 * 1024, passes: 3).Hash("secret-1");
        SetStoredHash(costlier);
        Assert.Equal(PendingOperation.Done, StoreFixture.Done(production, production.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Status);
        Assert.Equal(costlier.Encoded, StoredHash());
    }

    [SkippableFact]
    public async Task An_upgrade_after_a_reset_that_came_in_between_keeps_the_new_password()
    {
        var user = SignUp();
        var checkedHash = new PasswordHash(StoredHash());
        var reset = new PasswordHasher(memoryKiB: StoreFixture.CheapHashKiB).Hash("brand-new-1");
        using var c = fixture.Connect();
        await Tavizo.Backend.Store.AccountRows.SetPasswordAsync(c, null, user.UserId, reset, endSessions: true);
        Assert.False(await Tavizo.Backend.Store.AccountRows.UpgradePasswordAsync(c, user.UserId, checkedHash, new PasswordHasher().Hash("secret-1")));
        Assert.Equal(reset.Encoded, StoredHash());
        Assert.Equal(PendingOperation.Done, Run(Auth.SignInWithEmailAndPassword("ann@example.org", "brand-new-1")).Status);
    }
}
