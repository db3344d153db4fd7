using Tavizo.Platform;
using Tavizo.Tests.Identity;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>An ID token that the game refreshed from an earlier sign-in, through the server's sign-in
/// route: it may leave the nonce out, as refreshed tokens do; a fresh sign-in's may not. And the
/// access token that goes with a credential, with which the server reads the profile at userinfo.</summary>
public sealed class RefreshedCredentialTests : IAsyncLifetime
{
    private readonly TestOpenIdIssuer issuer = new();
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.StartWith(issuer);

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        issuer.Dispose();
    }

    /// <summary>
    /// The credential expects n-1 in each row. Refreshing excuses a missing nonce but not a
    /// different one: a token with n-2 fails even when refreshed.
    /// </summary>
    [Theory]
    [InlineData("no nonce", false, PendingOperation.Failed)]
    [InlineData("no nonce", true, PendingOperation.Done)]
    [InlineData("the first nonce", true, PendingOperation.Done)]
    [InlineData("another nonce", true, PendingOperation.Failed)]
    public void The_nonce_rule_of_refreshed_tokens_holds_over_the_server(string nonce, bool refreshed, int outcome)
    {
        string token = nonce switch
        {
            "no nonce" => issuer.MintIdToken("n-1", t => t.Claims.Remove("nonce")),
            "the first nonce" => issuer.MintIdToken("n-1"),
            _ => issuer.MintIdToken("n-2"),
        };
        var client = server.Client();

        var op = Done(client, client.Auth.SignInWithCredential(new AccountCredential(token, "n-1", refreshed)));

        Assert.Equal(outcome, op.Status);
    }

    [Fact]
    public async Task The_server_reads_the_profile_at_userinfo_with_the_credentials_access_token()
    {
        issuer.ProfileInIdToken = false;
        issuer.Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1];
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var signIn = await AccountSignInTests.Ended(issuer.SignInClient(http, new ScriptedBrowser())
            .SignIn(new AccountSignInConfiguration(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true)));
        Assert.True(signIn.Status == PendingOperation.Done, signIn.Error);
        var client = server.Client();

        var user = Done(client, client.Auth.SignInWithCredential(signIn.Value!)).Value!;

        // The picture userinfo names, as the server's own copy of it.
        string copy = $"{server.Host!.Address}v1/storage/{Tavizo.Backend.Accounts.PhotoCopies.PathOf(user.UserId, issuer.PictureUrl)}";
        Assert.Equal((TestOpenIdIssuer.Name, TestOpenIdIssuer.Email, copy), (user.DisplayName, user.Email, user.PhotoUrl));
    }
}
