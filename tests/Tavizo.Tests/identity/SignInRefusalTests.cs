/*
 * Runs whole browser sign-ins against a local issuer bent in one way and checks where the outcome
 * shows: the operation's status and error, the page the browser received and the grant file on
 * disk. A test sets the issuer's fields first and signs in afterwards, because discovery, redirect
 * and token are made from them during the sign-in. Each sign-in builds a new client, so the issuer
 * and the kept grant carry state from one to the next. xunit constructs the class anew for each
 * test case, which gives every case its own issuer, folder and grant.
 */
using Tavizo.Backend.Identity;
using Tavizo.Platform;
using static Tavizo.Tests.Identity.AccountSignInTests;

namespace Tavizo.Tests.Identity;

/// <summary>An interactive sign-in that the game refuses after the player came back: the browser's
/// page says it did not work, and nothing of it is kept.</summary>
public class SignInRefusalTests : IDisposable
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private static readonly AccountSignInConfiguration Config = new(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true);
    private readonly TestOpenIdIssuer issuer = new();
    private readonly string folder = Directory.CreateTempSubdirectory("tavizo-refused-").FullName;
    private readonly KeptSignIn kept;

    public SignInRefusalTests()
    {
        kept = new KeptSignIn(Path.Join(folder, KeptSignIn.FileName), new KeyFileCredentialStore(Path.Join(folder, "credential.key")));
    }

    public void Dispose()
    {
        issuer.Dispose();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Waits for both ends, the operation and the page the game sent. The browser is new each time
    /// because its page task can be completed once; a reused one would hand back the first
    /// sign-in's page.
    /// </summary>
    private async Task<(PendingOperation<AccountCredential> Op, string Page)> SignIn()
    {
        var browser = new ScriptedBrowser();
        var client = issuer.SignInClient(http, browser);
        client.Kept = kept;
        var op = await Ended(client.SignIn(Config));
        return (op, await browser.Page);
    }

    public static TheoryData<string, string> Refusals() => new()
    {
        { "userinfo names another subject", "another subject" },
        { "userinfo answers with a signed token", "application/jwt" },
        { "the redirect names another issuer", "another issuer" },
        { "the redirect leaves out the issuer it promised", "did not name its issuer" },
        { "a token for another audience", "refused" },
        { "an expired token", "refused" },
    };

    private void Bend(string how)
    {
        switch (how)
        {
            case "userinfo names another subject": issuer.UserInfoSubject = "someone-else"; break;
            case "userinfo answers with a signed token": issuer.UserInfoAsJwt = true; break;
            case "the redirect names another issuer": issuer.RedirectIss = "https://elsewhere.example.org"; break;
            // Discovery now promises an iss parameter while RedirectIss stays null, so the
            // redirect carries code and state alone.
            case "the redirect leaves out the issuer it promised": issuer.AdvertisesIssParameter = true; break;
            case "a token for another audience": issuer.TokenEdit = t => t.Audience = "another-client"; break;
            case "an expired token":
                // All three times move together, so the token is consistent in itself: it lasted
                // twenty minutes and ended ten minutes ago.
                issuer.TokenEdit = t => (t.IssuedAt, t.NotBefore, t.Expires) = (DateTime.UtcNow.AddMinutes(-30), DateTime.UtcNow.AddMinutes(-30), DateTime.UtcNow.AddMinutes(-10));
                break;
            // A row of Refusals without a case here would otherwise run against an unbent issuer.
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_sign_in_says_so_in_the_browser_and_writes_no_grant(string bend, string why)
    {
        Bend(bend);

        var (op, page) = await SignIn();

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains(why, op.Error);
        Assert.Contains("did not go through", page);
        Assert.DoesNotContain("signed in", page);
        Assert.False(File.Exists(kept.Path));
    }

    [Fact]
    public async Task A_refused_sign_in_leaves_an_earlier_good_grant_as_it_was()
    {
        Assert.Equal(PendingOperation.Done, (await SignIn()).Op.Status);
        byte[] before = File.ReadAllBytes(kept.Path);

        issuer.TokenEdit = t => t.Audience = "another-client";
        Assert.Equal(PendingOperation.Failed, (await SignIn()).Op.Status);

        Assert.Equal(before, File.ReadAllBytes(kept.Path));
        var client = issuer.SignInClient(http, new ScriptedBrowser());
        client.Kept = kept;
        // TokenEdit is still set, but the issuer applies it to the code exchange and not to a
        // refresh, so this succeeds as long as the kept refresh token is still usable.
        var silent = await Ended(client.SignInSilently(Config));
        Assert.True(silent.Status == PendingOperation.Done, silent.Error);
    }

    [Fact]
    public async Task A_redirect_that_names_the_configured_issuer_goes_through()
    {
        issuer.AdvertisesIssParameter = true;
        issuer.RedirectIss = issuer.Issuer;

        var (op, page) = await SignIn();

        Assert.True(op.Status == PendingOperation.Done, op.Error);
        Assert.Contains("You are signed in", page);
        Assert.True(File.Exists(kept.Path));
    }
}
