/*
 * Signs in through the server with ID tokens minted by a local issuer, varying the token's nonce
 * and the credential's refreshed flag. The server learns its issuer from the settings file in its
 * data folder, so that file is written before Start.
 */
using Tavizo.App;
using Tavizo.Platform;
using Tavizo.Tests.Identity;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>An ID token that the game refreshed from an earlier sign-in, through the server's sign-in
/// route: it may leave the nonce out, as refreshed tokens do; a fresh sign-in's may not.</summary>
public sealed class RefreshedCredentialTests : IAsyncLifetime
{
    private readonly TestOpenIdIssuer issuer = new();
    private readonly ServerFixture server = new();

    public Task InitializeAsync()
    {
        // With two dollar signs only doubled braces are filled in, so the single ones stay as
        // JSON.
        File.WriteAllText(Path.Join(server.DataDir, GameSettings.FileName),
            $$"""{ "SignInIssuer": "{{issuer.Issuer}}", "SignInClientId": "{{TestOpenIdIssuer.ClientId}}" }""");
        return server.Start();
    }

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
}
