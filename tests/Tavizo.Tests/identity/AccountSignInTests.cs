/*
 * Runs the interactive sign-in with an OpenID provider against TestOpenIdIssuer, a provider inside
 * the test. SignIn opens a ScriptedBrowser at the authorization address; the browser follows the
 * redirect to a listener on this machine, and the client turns the answer into a credential with
 * an ID token. The operation ends in the background, so the tests wait for it with Ended, which
 * SilentSignInTests uses too. Success, refusal, timeout and a browser that does not open must all
 * leave the listener's port closed.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Backend.Identity;
using Tavizo.Platform;

namespace Tavizo.Tests.Identity;

public class AccountSignInTests : IDisposable
{
    /// <summary>
    /// Shared by the tests of the class. Its limit of 20 seconds is below the 30 of Ended, so a
    /// stuck request ends before the polling gives up.
    /// </summary>
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly TestOpenIdIssuer issuer = new();
    private static readonly AccountSignInConfiguration Config = new(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true);

    public void Dispose() => issuer.Dispose();

    private OpenIdSignInClient Client(ScriptedBrowser browser, double timeoutSeconds = 20) =>
        issuer.SignInClient(http, browser, timeoutSeconds);

    /// <summary>Polls as the game does, with a limit so that a hang fails the test instead of the run.</summary>
    internal static async Task<T> Ended<T>(T op) where T : PendingOperation
    {
        var clock = Stopwatch.StartNew();
        while (op.Status == PendingOperation.Waiting && clock.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        // After 30 seconds the loop ends even if nothing has happened, and this turns the hang
        // into a failure.
        Assert.NotEqual(PendingOperation.Waiting, op.Status);
        return op;
    }

    /// <summary>
    /// Tries to connect: a refused connection means that nobody listens on the port any more.
    /// </summary>
    private static bool PortIsClosed(int port)
    {
        try
        {
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, port);
            return false;
        }
        catch (SocketException) { return true; }
    }

    [Theory]
    [InlineData("")]
    [InlineData("installed-app-secret")]
    public async Task The_whole_flow_brings_a_token_that_the_verifier_accepts(string secret)
    {
        issuer.RequiredClientSecret = secret;
        var browser = new ScriptedBrowser();
        var client = Client(browser);

        var op = await Ended(client.SignIn(Config));

        Assert.True(op.Status == PendingOperation.Done, op.Error);
        var credential = op.Value!;
        // The browser reads the page with GetStringAsync, which throws on an error status, so this
        // also shows that the redirect was answered with success.
        Assert.Contains("return to the game", await browser.Page);
        // The redirect goes to the loopback address with a port, written here as it stands
        // percent-encoded in the query.
        Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", browser.OpenedUrl);
        Assert.Contains("code_challenge_method=S256", browser.OpenedUrl);
        Assert.Contains("nonce=" + credential.Nonce, browser.OpenedUrl);
        Assert.True(PortIsClosed(client.LastRedirectPort));

        // A verifier with its own OpenIdIssuer, sharing nothing with the client but the address
        // and the HTTP client, so the token has to stand by itself.
        var verifier = new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId);
        var who = await verifier.VerifyAsync(credential.IdToken, credential.Nonce, default);
        // Compares the whole identity at once: issuer, subject, email, name and picture.
        Assert.Equal(new VerifiedIdentity(issuer.Issuer, TestOpenIdIssuer.Subject, TestOpenIdIssuer.Email, TestOpenIdIssuer.Name, issuer.PictureUrl), who);
    }

    [Theory]
    [InlineData("another state")]
    [InlineData("the player declined")]
    public async Task A_redirect_that_is_not_this_sign_ins_ends_it_failed(string bend)
    {
        // The first case returns with a state that the client did not send, the second with an
        // error in place of a code. Both must end the sign-in, yet the browser still gets a
        // readable page.
        if (bend == "another state") issuer.StateOverride = "forged-state";
        else issuer.AuthorizeError = "access_denied";
        var browser = new ScriptedBrowser();
        var client = Client(browser);

        var op = await Ended(client.SignIn(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains("did not go through", await browser.Page);
        Assert.True(PortIsClosed(client.LastRedirectPort));
    }

    [Fact]
    public async Task A_player_who_never_comes_back_fails_after_the_timeout_and_the_port_is_freed()
    {
        // The browser reports that it opened but never requests the address, so nothing except the
        // timeout can end this sign-in.
        var client = Client(new ScriptedBrowser { NeverReturns = true }, timeoutSeconds: 1);

        var started = Stopwatch.StartNew();
        var op = await Ended(client.SignIn(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains("did not come back", op.Error);
        // The lower bound allows a little inaccuracy around the one second; the upper one leaves
        // room for a slow machine.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.9, 15);
        Assert.True(PortIsClosed(client.LastRedirectPort));
        // The port can be had again, so nothing of the listener is left on it.
        var again = new TcpListener(IPAddress.Loopback, client.LastRedirectPort);
        // Start throws if the port is still taken, which would fail the test.
        again.Start();
        again.Stop();
    }

    [Fact]
    public void Without_an_issuer_the_sign_in_fails_at_once_and_opens_no_browser()
    {
        var browser = new ScriptedBrowser();
        // Nor is an HTTP client made for it.
        int made = 0;
        // Counts how often a client is asked for, so that the test can see that none was.
        Func<HttpClient> counted = () => { made++; return http; };
        var client = OpenIdSignInClient.ForSettings(GameSettings.Defaults, counted, browser.Open);

        // Not awaited: the operation must already have failed when SignIn returns.
        var op = client.SignIn(Config);

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Null(browser.OpenedUrl);
        // The same settings give a verifier that refuses, again without asking for an HTTP client.
        Assert.IsType<RefusingIdTokenVerifier>(IdTokenVerifiers.ForSettings(GameSettings.Defaults, counted));
        Assert.Equal(0, made);
    }

    [Fact]
    public async Task A_browser_that_cannot_be_opened_fails_the_sign_in_and_closes_the_listener()
    {
        // The opener returns false, which says that no browser came up. The sign-in must fail on
        // that and not wait out its 20 seconds.
        var client = new OpenIdSignInClient(new OpenIdIssuer(issuer.Issuer, http), http, _ => false, "", TimeSpan.FromSeconds(20));

        var op = await Ended(client.SignIn(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.True(PortIsClosed(client.LastRedirectPort));
    }

    [Fact]
    public void The_code_challenge_is_the_standards_S256_of_the_verifier()
    {
        // The example of RFC 7636, appendix B: the test issuer checks with the same function, so only
        // a known pair shows that a real provider would agree.
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", Pkce.Challenge("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));
        // 43 characters are the length of 32 bytes in base64url without padding.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", Pkce.RandomValue());
    }

    /// <summary>
    /// A missing header gives English, French is passed over for the English behind it, and zh-CN
    /// is matched by its language although it names a region.
    /// </summary>
    [Theory]
    [InlineData(null, "return to the game")]
    [InlineData("fr-FR, en;q=0.5", "return to the game")]
    [InlineData("zh-CN,zh;q=0.9", "回到游戏")]
    [InlineData("ja,en-US;q=0.8", "ゲームに戻って")]
    public void The_page_after_the_redirect_speaks_the_browsers_language_of_ours(string? acceptLanguage, string text)
    {
        Assert.Contains(text, RedirectPage.Html(signedIn: true, acceptLanguage));
    }

    [Fact]
    public async Task A_headless_run_of_the_desktop_opens_no_browser_and_its_sign_in_fails()
    {
        string folder = Directory.CreateTempSubdirectory("tavizo-signin-").FullName;
        try
        {
            // The backend is built as the desktop builds it, with a working issuer in the
            // settings, so the headless option is what stops the sign-in.
            var options = new LaunchOptions { DataDir = folder, Headless = true };
            var backend = Tavizo.Desktop.Host.Backends.For(options, issuer.Settings());

            var op = await Ended(backend.AccountSignIn!.SignIn(Config));

            Assert.Equal(PendingOperation.Failed, op.Status);
            Assert.Contains("browser", op.Error);
            // Headless takes away just the browser: web images are still provided.
            Assert.NotNull(backend.WebImages);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
