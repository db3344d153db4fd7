/*
 * Checks how a refresh grant is stored, traded and dropped, mostly by signing in once through the
 * scripted browser and then silently with the same client. The client and the test share one
 * KeptSignIn, so the grant file shows what a sign-in wrote or removed. The issuer's request
 * counters and the browser's count of opens show what was asked of the provider and of the player.
 * A separate verifier plays the backend and judges the tokens the client hands over. Issuer fields
 * must be set before the call they are meant to affect.
 */
using System.Text;
using Tavizo.Backend;
using Tavizo.Backend.Identity;
using Tavizo.Platform;
using static Tavizo.Tests.Identity.AccountSignInTests;

namespace Tavizo.Tests.Identity;

/// <summary>The returning player's sign-in with no browser: the refresh grant of the interactive
/// sign-in, kept sealed in the data folder, traded at the token endpoint for a fresh ID token.</summary>
public class SilentSignInTests : IDisposable
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private static readonly AccountSignInConfiguration Config = new(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true);
    private readonly TestOpenIdIssuer issuer = new();
    private readonly string folder = Directory.CreateTempSubdirectory("tavizo-kept-").FullName;
    private readonly ScriptedBrowser browser = new();
    private readonly OpenIdSignInClient client;
    private readonly KeptSignIn kept;
    private readonly OpenIdTokenVerifier verifier;
    /// <summary>
    /// Filled by both the client and the kept grant, possibly from background work, hence a
    /// concurrent queue.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> reports = new();

    public SilentSignInTests()
    {
        kept = new KeptSignIn(Path.Join(folder, KeptSignIn.FileName), new KeyFileCredentialStore(Path.Join(folder, "credential.key")));
        client = issuer.SignInClient(http, browser);
        client.Kept = kept;
        client.Reported = reports.Enqueue;
        kept.Reported = reports.Enqueue;
        // Has an OpenIdIssuer of its own, so it reads discovery and keys itself and takes nothing
        // from the client under test.
        verifier = new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId);
    }

    public void Dispose()
    {
        issuer.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    private async Task<AccountCredential> Interactive()
    {
        var op = await Ended(client.SignIn(Config));
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        return op.Value!;
    }

    /// <summary>
    /// Null means the verifier refused the token; a silent sign-in that itself failed stops at the
    /// assertion and shows its error.
    /// </summary>
    private async Task<VerifiedIdentity?> Verified(PendingOperation<AccountCredential> op)
    {
        await Ended(op);
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        // As the backend does: a refreshed token by the rule of refreshed tokens.
        Assert.True(op.Value!.Refreshed);
        return await verifier.VerifyRefreshedAsync(op.Value.IdToken, op.Value.Nonce, default);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(TestOpenIdIssuer.FirstNonce)]
    public async Task After_an_interactive_sign_in_the_silent_ones_need_no_browser_and_the_backend_takes_their_tokens(string? refreshedNonce)
    {
        // With null the issuer leaves the nonce claim out; with FirstNonce it repeats the nonce
        // stored with the grant. Both must be accepted.
        issuer.RefreshedNonce = refreshedNonce;
        var first = await Interactive();
        Assert.Equal(1, browser.Opens);
        // The test issuer gives a refresh token only when this scope and the consent prompt come
        // together; without either, the silent rounds below would have nothing to trade.
        Assert.Contains(OfflineAccess.Scope, issuer.LastAuthorize!["scope"]!.Split(' '));
        Assert.Equal("consent", issuer.LastAuthorize["prompt"]);

        // Twice: each answer brings the next single-use refresh token, which is kept in its turn.
        for (int i = 0; i < 2; i++)
        {
            // The issuer removes a refresh token when it is traded, so a client still holding the
            // first one would get invalid_grant in the second round.
            var silent = client.SignInSilently(Config);
            var who = await Verified(silent);
            Assert.Equal(TestOpenIdIssuer.Subject, who?.Subject);
            // The credential keeps the interactive sign-in's nonce through each refresh, even when
            // the token has none, because the verifier is given it to compare.
            Assert.Equal(first.Nonce, silent.Value!.Nonce);
        }
        Assert.Equal(1, browser.Opens);
        Assert.Equal(2, issuer.RefreshRequests);
    }

    [Fact]
    public async Task A_refreshed_token_with_another_nonce_is_refused_and_a_first_one_without_a_nonce_too()
    {
        issuer.RefreshedNonce = "a-nonce-of-another-sign-in";
        await Interactive();
        string keptBefore = File.ReadAllText(kept.Path);

        // The game checks the answer as the backend would, and keeps nothing that came with it.
        var op = await Ended(client.SignInSilently(Config));
        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains("another nonce", op.Error);
        // The answer did carry a next refresh token, so an unchanged file proves it was not
        // stored. It also sets this refusal apart from invalid_grant, which deletes the file.
        Assert.Equal(keptBefore, File.ReadAllText(kept.Path));
        // Leaving the nonce out is for refreshed tokens only.
        string bare = issuer.MintIdToken("n", t => t.Claims.Remove("nonce"));
        // The same token passes the next line, so the missing nonce is what this refusal rests on,
        // not the signature, audience or times.
        Assert.Null(await verifier.VerifyAsync(bare, "n", default));
        Assert.NotNull(await verifier.VerifyRefreshedAsync(bare, "n", default));
    }

    [Fact]
    public async Task The_kept_grant_is_sealed_and_no_file_holds_a_refresh_token_in_clear()
    {
        await Interactive();
        await Ended(client.SignInSilently(Config));

        Assert.True(File.Exists(kept.Path));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere the owner alone may read and
        // write the file.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept.Path));
        Assert.StartsWith(KeyFileCredentialStore.Prefix, File.ReadAllText(kept.Path));
        // Latin-1 turns each byte into one character, so an ASCII token would be found even inside
        // binary content. The key file is searched too.
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Select(f => Encoding.Latin1.GetString(File.ReadAllBytes(f))).ToList();
        // One token from the code exchange and one from the refresh; the count keeps the loop
        // below from passing on an empty queue.
        Assert.Equal(2, issuer.IssuedRefreshTokens.Count);
        foreach (var token in issuer.IssuedRefreshTokens)
            Assert.DoesNotContain(files, content => content.Contains(token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_refused_grant_fails_the_silent_sign_in_without_a_browser_and_is_forgotten()
    {
        await Interactive();
        issuer.RevokeRefreshTokens();

        var op = await Ended(client.SignInSilently(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains("invalid_grant", op.Error);
        Assert.Equal(1, browser.Opens);
        Assert.False(File.Exists(kept.Path));
        var token = Assert.Single(issuer.IssuedRefreshTokens);
        // Without a report the next check would pass with nothing examined.
        Assert.NotEmpty(reports);
        Assert.DoesNotContain(reports, r => r.Contains(token, StringComparison.Ordinal));
        // Nothing is asked of the provider any more.
        Assert.Equal(PendingOperation.Failed, client.SignInSilently(Config).Status);
        Assert.Equal(1, issuer.RefreshRequests);
    }

    [Fact]
    public async Task A_sign_out_forgets_the_grant_and_one_that_a_sign_in_under_way_would_keep()
    {
        await Interactive();
        client.SignOut();
        Assert.False(File.Exists(kept.Path));
        Assert.Equal(PendingOperation.Failed, client.SignInSilently(Config).Status);

        // Given up while the player was still at the provider's page: its answer keeps nothing.
        int startedAt = kept.Generation;
        client.SignOut();
        // The generation was read before the sign-out, as a sign-in begun earlier would hold it.
        // Keep must see that it is out of date and write nothing, whereas a grant passed with the
        // current generation is stored.
        kept.Keep(new KeptGrant(issuer.Issuer, TestOpenIdIssuer.ClientId, "rt-late", "n"), startedAt);
        Assert.False(File.Exists(kept.Path));
        Assert.Equal(0, issuer.RefreshRequests);
    }

    public static TheoryData<string> UnusableKept() => new() { "another client", "another issuer", "in clear", "not a grant" };

    [Theory]
    [MemberData(nameof(UnusableKept))]
    public async Task A_kept_grant_that_is_not_for_this_provider_or_not_sealed_is_never_sent_and_is_deleted(string what)
    {
        // Uses the same key file as the kept grant, so "hello" below is properly sealed and is
        // unusable only for what it contains.
        var store = new KeyFileCredentialStore(Path.Join(folder, "credential.key"));
        switch (what)
        {
            // The current generation makes Keep store the grant; with an old one there would be no
            // file, and the deletion check would prove nothing.
            case "another client": kept.Keep(new KeptGrant(issuer.Issuer, "other-client", "rt-x", "n"), kept.Generation); break;
            case "another issuer": kept.Keep(new KeptGrant("https://elsewhere.example.org", TestOpenIdIssuer.ClientId, "rt-x", "n"), kept.Generation); break;
            case "in clear": File.WriteAllText(kept.Path, """{"Issuer":"x","ClientId":"y","RefreshToken":"rt-x","Nonce":"n"}"""); break;
            default: File.WriteAllText(kept.Path, store.Seal("hello")); break;
        }

        var op = await Ended(client.SignInSilently(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        // Zero requests shows the grant was turned down locally, before its refresh token could
        // leave the game.
        Assert.Equal(0, issuer.RefreshRequests);
        Assert.False(File.Exists(kept.Path), what);
        Assert.Equal(0, browser.Opens);
    }

    [Fact]
    public async Task A_provider_that_offers_no_offline_access_gives_no_grant_and_an_earlier_one_is_forgotten()
    {
        await Interactive();
        issuer.OffersOfflineAccess = false;
        // Brings a new OpenIdIssuer, so discovery is read after the change and not taken from what
        // the first client already loaded.
        var fresh = issuer.SignInClient(http, browser);
        fresh.Kept = kept;

        var op = await Ended(fresh.SignIn(Config));

        Assert.Equal(PendingOperation.Done, op.Status);
        Assert.DoesNotContain(OfflineAccess.Scope, issuer.LastAuthorize!["scope"]!.Split(' '));
        // The sign-in succeeded but brought no refresh token, so the grant from the first sign-in
        // must go and not outlive it.
        Assert.False(File.Exists(kept.Path));
    }

    /// <summary>
    /// A listed offline_access is asked for as a scope with prompt=consent. Google is recognised by
    /// its address, with or without the final slash, and gets access_type=offline in place of the
    /// scope. A provider that is neither gets a null scope and no parameters, which join to an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("https://id.example.org", true, "offline_access", "prompt=consent")]
    [InlineData("https://accounts.google.com", false, null, "access_type=offline;prompt=consent")]
    [InlineData("https://accounts.google.com/", false, null, "access_type=offline;prompt=consent")]
    [InlineData("https://id.example.org", false, null, "")]
    public void Offline_access_is_asked_for_as_the_provider_takes_it(string issuerAddress, bool listed, string? scope, string parameters)
    {
        var (extraScope, extra) = OfflineAccess.For(issuerAddress, listed ? new[] { "openid", "offline_access" } : new[] { "openid" });
        Assert.Equal(scope, extraScope);
        // Joining the pairs makes their order part of the check.
        Assert.Equal(parameters, string.Join(";", extra.Select(kv => $"{kv.Key}={kv.Value}")));
    }
}
