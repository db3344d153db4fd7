using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Identity;
using Tavizo.Platform;
using Tavizo.Tests.Identity;

namespace Tavizo.Tests.Backend;

/// <summary>The store's sign-in with the credential of a real installed-app flow, against the test issuer.</summary>
public class OutsideSignInTests : IDisposable
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 7];
    private readonly TestOpenIdIssuer issuer = new() { Picture = Png };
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
            PasswordMemoryKiB = Tavizo.Tests.Backend.StoreFixture.CheapHashKiB,
        });
        var auth = cloud.Auth!;

        var first = StoreFixture.Done(cloud, auth.SignInWithCredential(await Credential())).Value!;
        Assert.Equal((TestOpenIdIssuer.Name, TestOpenIdIssuer.Email), (first.DisplayName, first.Email));
        Assert.Equal(first, auth.CurrentUser);
        // The photo is the store's copy, and the game's pictures come from the store alone.
        Assert.StartsWith("tavizo-store:AccountPhotos/" + first.UserId + "/", first.PhotoUrl);
        Assert.Equal(Png, StoreFixture.Done(cloud, cloud.Images!.GetBytes(first.PhotoUrl, 1 << 20)).Bytes);
        foreach (var elsewhere in new[] { issuer.PictureUrl, "tavizo-store:OstrelAds/x.png", first.PhotoUrl.Replace(first.UserId, "../x") })
            Assert.Equal(PendingOperation.Failed, StoreFixture.Done(cloud, cloud.Images.GetBytes(elsewhere, 1 << 20)).Status);

        auth.SignOut();
        var again = StoreFixture.Done(cloud, auth.SignInWithCredential(await Credential())).Value!;
        Assert.Equal(first.UserId, again.UserId);
        Assert.Equal(first.PhotoUrl, again.PhotoUrl);
        Assert.Equal(1, issuer.PictureRequests);

        var token = await Credential();
        var replayed = StoreFixture.Done(cloud, auth.SignInWithCredential(token with { Nonce = "another sign-in's nonce" }));
        Assert.Equal((PendingOperation.Failed, EmbeddedAuth.IdentityRefused), (replayed.Status, replayed.Error));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public async Task The_profile_is_taken_from_the_ID_token_or_else_from_userinfo_and_a_silent_sign_in_keeps_it(bool inIdToken, bool servesUserInfo)
    {
        issuer.ProfileInIdToken = inIdToken;
        issuer.ServesUserInfo = servesUserInfo;
        var cloud = fixture.Open(verifier: new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId));
        var kept = new KeptSignIn(Path.Join(fixture.DataDir, KeptSignIn.FileName), new KeyFileCredentialStore(Path.Join(fixture.DataDir, "credential.key")));
        var client = issuer.SignInClient(http, new ScriptedBrowser());
        client.Kept = kept;
        var config = new AccountSignInConfiguration(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true);
        var expected = (TestOpenIdIssuer.Name, TestOpenIdIssuer.Email);
        // The photo given is the store's copy of the one the profile names.
        string Copy(string id) => Tavizo.Backend.Web.StoreImages.Scheme + PhotoCopies.PathOf(id, issuer.PictureUrl);

        var interactive = await AccountSignInTests.Ended(client.SignIn(config));
        Assert.True(interactive.Status == PendingOperation.Done, interactive.Error);
        var user = StoreFixture.Done(cloud, cloud.Auth!.SignInWithCredential(interactive.Value!)).Value!;
        Assert.Equal((expected, Copy(user.UserId)), ((user.DisplayName, user.Email), user.PhotoUrl));

        // The account's profile follows each sign-in's: a refreshed one must not wipe it.
        cloud.Auth.SignOut();
        var silent = await AccountSignInTests.Ended(client.SignInSilently(config));
        Assert.True(silent.Status == PendingOperation.Done, silent.Error);
        var again = StoreFixture.Done(cloud, cloud.Auth.SignInWithCredential(silent.Value!)).Value!;
        Assert.Equal((user.UserId, expected, Copy(user.UserId)), (again.UserId, (again.DisplayName, again.Email), again.PhotoUrl));
        // The game reads userinfo before it says the sign-in went through, and the backend again for itself.
        Assert.Equal(servesUserInfo ? 4 : 0, issuer.UserInfoRequests);
    }
}
