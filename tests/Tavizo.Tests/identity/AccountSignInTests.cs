/*
 * Checks the sign-in with an account: OpenIdSignInClient opens a browser, waits on a loopback port
 * for the redirect and obtains a credential that a verifier can check. TestOpenIdIssuer plays the
 * provider and ScriptedBrowser the player, so no real provider is needed. Tests start SignIn,
 * mostly let Ended poll the operation until it leaves Waiting, then check its status, the page the
 * browser got and whether the port was released. The HTTP client is shared by the tests, while
 * each test has its own issuer, which Dispose closes.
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
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private readonly TestOpenIdIssuer issuer = new();
    private static readonly AccountSignInConfiguration Config = new(TestOpenIdIssuer.ClientId, RequestIdToken: true, RequestEmail: true);

    public void Dispose() => issuer.Dispose();

    private OpenIdSignInClient Client(ScriptedBrowser browser, double timeoutSeconds = 20) =>
        issuer.SignInClient(http, browser, timeoutSeconds);

    /// <summary>Polls as the game does, with a limit so that a hang fails the test instead of the run.</summary>
    internal static async Task<T> Ended<T>(T op) where T : PendingOperation
    {
        // Thirty seconds are longer than the 20 a sign-in gets by default, so one that times out
        // can still report its own failure first.
        var clock = Stopwatch.StartNew();
        while (op.Status == PendingOperation.Waiting && clock.Elapsed < TimeSpan.FromSeconds(30))
            await Task.Delay(10);
        Assert.NotEqual(PendingOperation.Waiting, op.Status);
        return op;
    }

    private static bool PortIsClosed(int port)
    {
        try
        {
            // A connection that succeeds proves that a listener is still there; a refused one
            // throws SocketException, which is the wanted answer.
            using var probe = new TcpClient();
            probe.Connect(IPAddress.Loopback, port);
            return false;
        }
        catch (SocketException) { return true; }
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("installed-app-secret", true)]
    [InlineData("", false)]
    public async Task The_whole_flow_brings_a_token_that_the_verifier_accepts(string secret, bool profileInIdToken)
    {
        // The flow must work with and without a client secret. With ProfileInIdToken off the
        // expected identity stays the same, so email, name and picture must not depend on that
        // setting.
        issuer.RequiredClientSecret = secret;
        issuer.ProfileInIdToken = profileInIdToken;
        var browser = new ScriptedBrowser();
        var client = Client(browser);

        var op = await Ended(client.SignIn(Config));

        Assert.True(op.Status == PendingOperation.Done, op.Error);
        var credential = op.Value!;
        Assert.Contains("You are signed in", await browser.Page);
        // The browser must have been sent off with a loopback redirect, an S256 challenge and the
        // same nonce that the credential later hands to the verifier.
        Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", browser.OpenedUrl);
        Assert.Contains("code_challenge_method=S256", browser.OpenedUrl);
        Assert.Contains("nonce=" + credential.Nonce, browser.OpenedUrl);
        Assert.True(PortIsClosed(client.LastRedirectPort));

        var verifier = new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId);
        var who = await verifier.VerifyCredentialAsync(credential, default);
        Assert.Equal(new VerifiedIdentity(issuer.Issuer, TestOpenIdIssuer.Subject, TestOpenIdIssuer.Email, TestOpenIdIssuer.Name, issuer.PictureUrl), who);
    }

    [Theory]
    [InlineData("another state")]
    [InlineData("the player declined")]
    public async Task A_redirect_that_is_not_this_sign_ins_ends_it_failed(string bend)
    {
        // Either the state that comes back differs from the one sent, so the redirect cannot be
        // tied to this sign-in, or the provider reports an error. The browser still gets a page
        // and the port is closed in both cases.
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
        var client = Client(new ScriptedBrowser { NeverReturns = true }, timeoutSeconds: 1);

        var started = Stopwatch.StartNew();
        var op = await Ended(client.SignIn(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains("did not come back", op.Error);
        // The lower bound shows that the client really waited its second; the upper one is wide so
        // that a slow machine does not fail the test.
        Assert.InRange(started.Elapsed.TotalSeconds, 0.9, 15);
        Assert.True(PortIsClosed(client.LastRedirectPort));
        // The port can be had again, so nothing of the listener is left on it.
        var again = new TcpListener(IPAddress.Loopback, client.LastRedirectPort);
        again.Start();
        again.Stop();
    }

    [Fact]
    public void Without_an_issuer_the_sign_in_fails_at_once_and_opens_no_browser()
    {
        var browser = new ScriptedBrowser();
        // Nor is an HTTP client made for it.
        int made = 0;
        // Counting the calls shows that neither the sign-in client nor the verifier asks for an
        // HTTP client when the default settings are used.
        Func<HttpClient> counted = () => { made++; return http; };
        var client = OpenIdSignInClient.ForSettings(GameSettings.Defaults, counted, browser.Open);

        // There is no polling here: the operation must be Failed already when SignIn returns.
        var op = client.SignIn(Config);

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Null(browser.OpenedUrl);
        Assert.IsType<RefusingIdTokenVerifier>(IdTokenVerifiers.ForSettings(GameSettings.Defaults, counted));
        Assert.Equal(0, made);
    }

    [Fact]
    public async Task A_browser_that_cannot_be_opened_fails_the_sign_in_and_closes_the_listener()
    {
        // The callback that should open the browser returns false. No redirect can come after
        // that, so the client has to give up at once and release its port instead of waiting out
        // the 20 seconds.
        var client = new OpenIdSignInClient(new OpenIdIssuer(issuer.Issuer, http), http, _ => false, "", TimeSpan.FromSeconds(20));

        var op = await Ended(client.SignIn(Config));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.True(PortIsClosed(client.LastRedirectPort));
    }

    [Fact]
    public void The_code_challenge_is_the_standards_S256_of_the_verifier()
    {
        // The example of RFC 7636, appendix B: the test issuer checks the library's challenge with this
        // function, so only a known pair shows that a real provider would agree.
        Assert.Equal("E9Melhoa2OwvFrEMTJguCHaoeK1t8URWbuGJSstw-cM", TestOpenIdIssuer.S256("dBjftJeZ4CVP-mB92K27uhbUJU1p1r_wW1gFWFOEjXk"));
        // 43 characters are 32 bytes in base64url without padding: 256 bits at 6 a character make
        // 42.7, rounded up.
        Assert.Matches("^[A-Za-z0-9_-]{43}$", SignInValues.Random());
    }

    /// <summary>
    /// The language chosen in the game goes first: 1 is English, 2 Chinese and 3 Japanese. At 0, or
    /// at a number without a language such as 9, the browser's Accept-Language decides, and a
    /// missing header gives English.
    /// </summary>
    [Theory]
    [InlineData(null, 0, "return to the game")]
    [InlineData("fr-FR, en;q=0.5", 0, "return to the game")]
    [InlineData("zh-CN,zh;q=0.9", 0, "回到游戏")]
    [InlineData("ja,en-US;q=0.8", 0, "ゲームに戻って")]
    [InlineData("ja,en-US;q=0.8", 2, "回到游戏")]
    [InlineData("zh-CN", 1, "return to the game")]
    [InlineData(null, 3, "ゲームに戻って")]
    [InlineData("zh-CN", 9, "回到游戏")]
    public void The_page_after_the_redirect_speaks_the_games_language_or_else_the_browsers(string? acceptLanguage, int gameLanguage, string text)
    {
        Assert.Contains(text, RedirectPage.Html(signedIn: true, acceptLanguage, gameLanguage));
    }

    /// <summary>
    /// Without a list the method is Basic, the default in OpenID discovery, and that needs a
    /// secret. With a list, a secret goes by Basic before Post, and a client without one needs none
    /// to be listed. If nothing fits, as with private_key_jwt alone, the sign-in is refused.
    /// </summary>
    [Theory]
    [InlineData(null, "", "refused")]
    [InlineData(null, "s3cret", ClientAuthentication.SecretBasic)]
    [InlineData("none client_secret_basic client_secret_post", "", ClientAuthentication.None)]
    [InlineData("none client_secret_basic client_secret_post", "s3cret", ClientAuthentication.SecretBasic)]
    [InlineData("client_secret_post", "s3cret", ClientAuthentication.SecretPost)]
    [InlineData("client_secret_post", "", "refused")]
    [InlineData("private_key_jwt", "s3cret", "refused")]
    public async Task The_client_authenticates_at_the_token_endpoint_as_the_discovery_document_says(string? listed, string secret, string expected)
    {
        issuer.TokenAuthMethods = listed?.Split(' ');
        // A secret that must be form-encoded before it goes into the Basic header.
        issuer.RequiredClientSecret = secret.Length > 0 ? secret + " +:%/" : "";
        var browser = new ScriptedBrowser();

        var op = await Ended(Client(browser).SignIn(Config));

        if (expected == "refused")
        {
            // The refusal must come before the browser is opened, so that the player is not led
            // through a sign-in that cannot finish.
            Assert.Equal(PendingOperation.Failed, op.Status);
            Assert.Contains("token endpoint", op.Error);
            Assert.Equal(0, browser.Opens);
        }
        else
        {
            Assert.True(op.Status == PendingOperation.Done, op.Error);
            Assert.Equal(expected, issuer.LastClientAuth);
        }
    }

    [Fact]
    public async Task The_browser_is_answered_in_the_language_the_player_chose_in_the_game()
    {
        var browser = new ScriptedBrowser();

        // The with expression makes a changed copy, so the Config shared by the tests stays as it
        // is.
        var op = await Ended(Client(browser).SignIn(Config with { GameLanguage = 3 }));

        Assert.True(op.Status == PendingOperation.Done, op.Error);
        Assert.Contains("サインインしました", await browser.Page);
    }

    [Fact]
    public async Task A_headless_run_of_the_desktop_opens_no_browser_and_its_sign_in_fails()
    {
        string folder = Directory.CreateTempSubdirectory("tavizo-signin-").FullName;
        try
        {
            // The settings name a working issuer, so the failure must come from the browser that a
            // headless run does not open, as the error says. The rest of the backend, such as
            // WebImages, must still be there.
            var options = new LaunchOptions { DataDir = folder, Headless = true };
            var backend = Tavizo.Desktop.Host.Backends.For(options, issuer.Settings());

            var op = await Ended(backend.AccountSignIn!.SignIn(Config));

            Assert.Equal(PendingOperation.Failed, op.Status);
            Assert.Contains("browser", op.Error);
            Assert.NotNull(backend.WebImages);
        }
        finally
        {
            // Runs even when an assertion throws, so no temporary folder stays behind.
            Directory.Delete(folder, recursive: true);
        }
    }
}
