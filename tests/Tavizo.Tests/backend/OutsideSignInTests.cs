/*
 * Takes a credential through the complete sign-in flow against a local test issuer and hands it to
 * the embedded accounts, whose verifier checks the token with that same issuer. Credential runs
 * the flow with a scripted browser, and the cloud then signs in to the account that belongs to the
 * token's subject. The issuer has to stay alive for the whole test, since both the flow and the
 * check talk to it.
 */
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Identity;
using Tavizo.Platform;
using Tavizo.Tests.Identity;

namespace Tavizo.Tests.Backend;

/// <summary>The store's sign-in with the credential of a real installed-app flow, against the test issuer.</summary>
public class OutsideSignInTests : IDisposable
{
    /// <summary>
    /// One client serves both the flow and the verifier; the timeout turns an issuer that does not
    /// answer into a failure instead of a hang.
    /// </summary>
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly TestOpenIdIssuer issuer = new();
    private readonly StoreFixture fixture = new();

    public void Dispose()
    {
        issuer.Dispose();
        fixture.Dispose();
    }

    /// <summary>
    /// Each call runs a whole new flow and so gives a fresh token with its own nonce. The
    /// operation's error is used as the assertion's message, to show where a flow broke off.
    /// </summary>
    private async Task<AccountCredential> Credential()
    {
        var op = await AccountSignInTests.Ended(issuer.SignInClient(http, new ScriptedBrowser())
            .SignIn(new AccountSignInConfiguration(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true)));
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        return op.Value!;
    }

    [Fact]
    public async Task A_checked_token_signs_in_to_one_account_per_subject_and_a_token_for_another_nonce_is_refused()
    {
        var cloud = new EmbeddedCloud(fixture.DataDir, new EmbeddedCloudOptions
        {
            Verifier = new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId),
            PasswordIterations = 1000,
        });
        var auth = cloud.Auth!;

        var first = StoreFixture.Done(cloud, auth.SignInWithCredential(await Credential())).Value!;
        Assert.Equal((TestOpenIdIssuer.Name, TestOpenIdIssuer.Email, issuer.PictureUrl), (first.DisplayName, first.Email, first.PhotoUrl));
        Assert.Equal(first, auth.CurrentUser);

        auth.SignOut();
        // A new token for the same subject, so the equal user id comes from the subject and not
        // from the token.
        var again = StoreFixture.Done(cloud, auth.SignInWithCredential(await Credential())).Value!;
        Assert.Equal(first.UserId, again.UserId);

        var token = await Credential();
        // The token is genuine and unused and only the nonce is replaced, so the refusal can have
        // no other cause than the mismatch.
        var replayed = StoreFixture.Done(cloud, auth.SignInWithCredential(token with { Nonce = "another sign-in's nonce" }));
        Assert.Equal((PendingOperation.Failed, EmbeddedAuth.IdentityRefused), (replayed.Status, replayed.Error));
    }
}
