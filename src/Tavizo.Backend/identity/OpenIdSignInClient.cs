using System.Text;
using System.Text.Json;
using Tavizo.App;
using Tavizo.Platform;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The account sign-in of an installed game (OAuth 2.0 for native apps with OpenID Connect): the
/// player's browser is sent to the issuer's authorization page, comes back to a listener on this
/// machine, and the code it brings is exchanged for an ID token. PKCE keeps a code caught on its way
/// useless to anyone else; the state ties the redirect to this sign-in; the nonce goes into the
/// credential, so that the backend takes the token for this sign-in only. The tokens are checked here
/// as the backend checks them (the ID token, then the profile at userinfo) before the browser is told
/// the sign-in went through; only then is the refresh token that came with them kept sealed
/// (<see cref="Kept"/>), and the silent sign-in of a later start trades it at the token endpoint for a
/// fresh ID token, with no browser.
/// </summary>
public sealed class OpenIdSignInClient : IAccountSignInClient, IBackgroundCalls
{
    private readonly CallsInFlight calls = new();
    private readonly OpenIdIssuer? issuer;
    private readonly Func<HttpClient> http;
    private readonly Func<string, bool> openBrowser;
    private readonly string clientSecret;
    private readonly TimeSpan timeout;

    /// <param name="issuer">The identity provider; null when none is configured, and every sign-in fails.</param>
    /// <param name="openBrowser">Shows the player the authorization page; false when it could not.</param>
    /// <param name="clientSecret">Sent at the token endpoint when not empty (providers that ask for
    /// one of installed apps), as the discovery document says it takes it.</param>
    /// <param name="timeout">How long the player may take at the provider's page.</param>
    public OpenIdSignInClient(OpenIdIssuer? issuer, HttpClient http, Func<string, bool> openBrowser, string clientSecret, TimeSpan timeout)
        : this(issuer, () => http, openBrowser, clientSecret, timeout)
    {
    }

    /// <param name="http">The HTTP client, asked for only when a sign-in reaches the token endpoint.</param>
    private OpenIdSignInClient(OpenIdIssuer? issuer, Func<HttpClient> http, Func<string, bool> openBrowser, string clientSecret, TimeSpan timeout)
    {
        this.issuer = issuer;
        this.http = http;
        this.openBrowser = openBrowser;
        this.clientSecret = clientSecret;
        this.timeout = timeout;
    }

    /// <summary>The sign-in of the settings' issuer, or one that fails at once when none is set.</summary>
    /// <param name="http">The HTTP client, made only when an issuer is set: a game without one never needs it.</param>
    public static OpenIdSignInClient ForSettings(GameSettings settings, Func<HttpClient> http, Func<string, bool> openBrowser, Action<string>? reported = null,
        KeptSignIn? kept = null) =>
        new(settings.SignInIssuer is { } i ? new OpenIdIssuer(i, http()) : null, http, openBrowser,
            settings.SignInClientSecret, TimeSpan.FromSeconds(settings.SignInTimeoutSeconds))
        { Reported = reported, Kept = kept };

    /// <summary>How long a silent sign-in may take: it has no player to wait for, only the provider.</summary>
    public static readonly TimeSpan SilentTimeout = TimeSpan.FromSeconds(20);

    /// <summary>How long the provider may take over each of its steps of an interactive sign-in: the
    /// discovery, and the code exchange with the checks of its tokens, while the browser waits for its page.</summary>
    public static readonly TimeSpan ProviderTimeout = TimeSpan.FromSeconds(20);

    private static readonly string NoAnswer = $"the identity provider did not answer within {ProviderTimeout.TotalSeconds:0} seconds";

    /// <summary>Where the refresh grant is kept between starts; with none, every silent sign-in fails.</summary>
    public KeptSignIn? Kept { get; set; }

    /// <summary>Hears why a sign-in failed (never a code, token or secret).</summary>
    public Action<string>? Reported { get; set; }

    /// <summary>The port of the latest sign-in's redirect listener (a test checks that it is closed).</summary>
    public int LastRedirectPort { get; private set; }

    public PendingOperation<AccountCredential> SignIn(AccountSignInConfiguration configuration)
    {
        var op = new PendingOperation<AccountCredential>();
        if (issuer == null) return Fail(op, "no identity provider is configured");
        if (string.IsNullOrWhiteSpace(configuration.WebClientId)) return Fail(op, "no client id is configured");
        int keptGeneration = Kept?.Generation ?? 0;
        return Run(op, () => RunAsync(issuer, configuration, keptGeneration));
    }

    /// <summary>The sign-in of a returning player: the kept refresh grant for a fresh ID token, never
    /// the browser. Fails when nothing is kept for this provider and client, or the provider refuses
    /// the grant (which is then forgotten); the player then signs in from the forms.</summary>
    public PendingOperation<AccountCredential> SignInSilently(AccountSignInConfiguration configuration)
    {
        var op = new PendingOperation<AccountCredential>();
        if (issuer == null) return Fail(op, "no identity provider is configured");
        if (Kept?.Read() is not { } grant) return Fail(op, "no earlier sign-in is kept on this computer");
        if (!issuer.Names(grant.Issuer) || grant.ClientId != configuration.WebClientId)
        {
            // Made with another provider or client than the settings name now: never sent elsewhere.
            Kept.Forget();
            return Fail(op, "the kept sign-in was made with another identity provider or client id");
        }
        int keptGeneration = Kept.Generation;
        return Run(op, () => Within(SilentTimeout, NoAnswer, cancel => RefreshAsync(issuer, grant, keptGeneration, cancel)));
    }

    /// <summary>Blocks until every sign-in started so far has ended (a headless run waits for it).</summary>
    public void WaitIdle() => calls.WaitIdle();

    /// <summary>Forgets the kept refresh grant: the next start asks the player again.</summary>
    public void SignOut() => Kept?.Forget();

    private PendingOperation<AccountCredential> Run(PendingOperation<AccountCredential> op, Func<Task<AccountCredential>> work)
    {
        calls.Run(async () =>
        {
            try
            {
                op.Complete(await work().ConfigureAwait(false));
            }
            catch (Exception e)
            {
                // The game polls this operation: whatever went wrong must end it, not the thread.
                Fail(op, e.Message);
            }
        });
        return op;
    }

    /// <summary>A step with a time limit of its own, whose end says <paramref name="tooLate"/>.</summary>
    private static async Task<T> Within<T>(TimeSpan limit, string tooLate, Func<CancellationToken, Task<T>> step)
    {
        using var cancel = new CancellationTokenSource(limit);
        try
        {
            return await step(cancel.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw new SignInRefused(tooLate);
        }
    }

    private async Task<AccountCredential> RunAsync(OpenIdIssuer provider, AccountSignInConfiguration configuration, int keptGeneration)
    {
        var config = await Within(ProviderTimeout, NoAnswer, cancel => provider.DiscoverAsync(cancel)).ConfigureAwait(false);
        if (!OpenIdIssuer.IsEndpoint(config.AuthorizationEndpoint) || !OpenIdIssuer.IsEndpoint(config.TokenEndpoint))
            throw new SignInRefused($"{provider.Issuer} names no usable authorization and token endpoints");
        // Known before the player is sent anywhere: a provider that takes no way of ours fails at once.
        string authMethod = ClientAuthentication.Choose(config.TokenEndpointAuthMethodsSupported, clientSecret.Length > 0)
            ?? throw new SignInRefused(ClientAuthentication.Refusal(provider.Issuer, config.TokenEndpointAuthMethodsSupported, clientSecret.Length > 0));
        var (offlineScope, offlineParameters) = OfflineAccess.For(provider.Issuer, config.ScopesSupported);

        // Disposing the listener answers a browser still waiting with the page of a failed sign-in.
        using var listener = LoopbackRedirectListener.Start(configuration.GameLanguage);
        LastRedirectPort = listener.Port;
        string state = Pkce.RandomValue(), nonce = Pkce.RandomValue(), verifier = Pkce.RandomValue();
        string scope = configuration.RequestEmail ? "openid email profile" : "openid profile";
        if (offlineScope != null) scope += " " + offlineScope;
        var query = new Dictionary<string, string>
        {
            ["response_type"] = "code",
            ["client_id"] = configuration.WebClientId,
            ["redirect_uri"] = listener.RedirectUri,
            ["scope"] = scope,
            ["state"] = state,
            ["nonce"] = nonce,
            ["code_challenge"] = Pkce.Challenge(verifier),
            ["code_challenge_method"] = "S256",
        };
        foreach (var (k, v) in offlineParameters) query[k] = v;
        string url = WithQuery(config.AuthorizationEndpoint, query);
        if (!openBrowser(url)) throw new SignInRefused("the browser could not be opened");

        var redirect = await Within(timeout, $"the player did not come back from the sign-in page within {timeout.TotalSeconds:0} seconds",
            listener.WaitForRedirectAsync).ConfigureAwait(false);
        if (!Pkce.SameValue(redirect["state"], state)) throw new SignInRefused("the redirect carried another sign-in's state");
        // RFC 9207: the answer names the provider that gave it, so that another provider's answer
        // cannot pass for this one's; one that says it always names itself must.
        if (redirect["iss"] is { } iss ? !provider.Names(iss) : config.AuthorizationResponseIssParameterSupported)
            throw new SignInRefused(redirect["iss"] == null
                ? $"the redirect did not name its issuer, which {provider.Issuer} says it always does"
                : "the redirect named another issuer than the configured one");
        if (redirect["error"] is { } error) throw new SignInRefused($"the provider refused the sign-in ({Printable(error)})");
        string code = redirect["code"] ?? "";
        if (code.Length == 0) throw new SignInRefused("the redirect carried no code");

        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = listener.RedirectUri,
            ["code_verifier"] = verifier,
        };
        // The browser waits meanwhile: the provider gets a limit of its own, not what is left of the player's.
        var (credential, refreshToken) = await Within(ProviderTimeout, NoAnswer, async cancel =>
        {
            var tokens = await TokenAsync(config.TokenEndpoint, authMethod, configuration.WebClientId, form, cancel).ConfigureAwait(false);
            var credential = new AccountCredential(tokens.IdToken, nonce, AccessToken: tokens.AccessToken ?? "");
            await CheckAsync(provider, configuration.WebClientId, credential, cancel).ConfigureAwait(false);
            return (credential, tokens.RefreshToken);
        }).ConfigureAwait(false);

        // Only now, with every token checked, is anything kept. The latest interactive sign-in is the
        // one a later start goes on with; one that brought no refresh token leaves none of an earlier
        // account behind. A refused one (thrown above) leaves the kept grant as it was.
        if (Kept != null)
        {
            if (refreshToken is { Length: > 0 }) Kept.Keep(new KeptGrant(provider.Issuer, configuration.WebClientId, refreshToken, nonce), keptGeneration);
            else Kept.Forget();
        }
        listener.Answer(signedIn: true);
        return credential;
    }

    private async Task<AccountCredential> RefreshAsync(OpenIdIssuer provider, KeptGrant grant, int keptGeneration, CancellationToken cancel)
    {
        var config = await provider.DiscoverAsync(cancel).ConfigureAwait(false);
        if (!OpenIdIssuer.IsEndpoint(config.TokenEndpoint)) throw new SignInRefused($"{provider.Issuer} names no usable token endpoint");
        string authMethod = ClientAuthentication.Choose(config.TokenEndpointAuthMethodsSupported, clientSecret.Length > 0)
            ?? throw new SignInRefused(ClientAuthentication.Refusal(provider.Issuer, config.TokenEndpointAuthMethodsSupported, clientSecret.Length > 0));
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = grant.RefreshToken,
        };
        (string IdToken, string? RefreshToken, string? AccessToken) tokens;
        try
        {
            tokens = await TokenAsync(config.TokenEndpoint, authMethod, grant.ClientId, form, cancel).ConfigureAwait(false);
        }
        catch (TokenEndpointRefused e) when (e.Error == "invalid_grant")
        {
            // Revoked, expired or already used: it will never serve again.
            Kept!.Forget();
            throw;
        }
        // The refreshed token carries the first sign-in's nonce when it carries one; the backend checks it again.
        var credential = new AccountCredential(tokens.IdToken, grant.Nonce, Refreshed: true, AccessToken: tokens.AccessToken ?? "");
        // A refused answer keeps nothing of it, as a refused interactive sign-in does.
        await CheckAsync(provider, grant.ClientId, credential, cancel).ConfigureAwait(false);
        // A provider that turns refresh tokens over gives the next one with each answer.
        if (tokens.RefreshToken is { Length: > 0 } next && next != grant.RefreshToken) Kept!.Keep(grant with { RefreshToken = next }, keptGeneration);
        return credential;
    }

    /// <summary>The checks the backend makes of the tokens, made here before the browser is told the
    /// sign-in went through and before anything is kept: the ID token's signature, issuer, audience,
    /// expiry and nonce, and the userinfo's subject.</summary>
    private async Task CheckAsync(OpenIdIssuer provider, string clientId, AccountCredential credential, CancellationToken cancel)
    {
        string why = "the provider's tokens did not pass the checks";
        var verifier = new OpenIdTokenVerifier(provider, clientId) { Refused = r => why = r };
        if (await verifier.VerifyCredentialAsync(credential, cancel).ConfigureAwait(false) == null)
            throw new SignInRefused($"the provider's answer was refused: {why}");
    }

    /// <summary>A request to the token endpoint: the ID token it gave, and the refresh and access tokens if any.</summary>
    private async Task<(string IdToken, string? RefreshToken, string? AccessToken)> TokenAsync(string endpoint, string authMethod, string clientId,
        Dictionary<string, string> form, CancellationToken cancel)
    {
        using var request = ClientAuthentication.Request(endpoint, authMethod, form, clientId, clientSecret);
        using var response = await http().SendAsync(request, cancel).ConfigureAwait(false);
        string body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        JsonDocument json;
        try { json = JsonDocument.Parse(body.Length == 0 ? "{}" : body); }
        catch (JsonException) { throw new SignInRefused($"the token endpoint answered {(int)response.StatusCode} with something other than JSON"); }
        using (json)
        {
            if (!response.IsSuccessStatusCode)
                throw new TokenEndpointRefused((int)response.StatusCode, Printable(Text(json.RootElement, "error") ?? "no reason"));
            string idToken = Text(json.RootElement, "id_token") ?? "";
            if (idToken.Length == 0) throw new SignInRefused("the token endpoint gave no ID token");
            return (idToken, Text(json.RootElement, "refresh_token"), Text(json.RootElement, "access_token"));
        }
    }

    private static string WithQuery(string endpoint, Dictionary<string, string> values)
    {
        var sb = new StringBuilder(endpoint);
        char sep = endpoint.Contains('?') ? '&' : '?';
        foreach (var (k, v) in values)
        {
            sb.Append(sep).Append(Uri.EscapeDataString(k)).Append('=').Append(Uri.EscapeDataString(v));
            sep = '&';
        }
        return sb.ToString();
    }

    private static string? Text(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>An error code from outside, cut to what can be printed safely.</summary>
    private static string Printable(string text)
    {
        var kept = new string(text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.').Take(64).ToArray());
        return kept.Length == 0 ? "no reason" : kept;
    }

    private PendingOperation<AccountCredential> Fail(PendingOperation<AccountCredential> op, string why)
    {
        Reported?.Invoke($"account sign-in failed: {why}");
        op.Fail(why);
        return op;
    }
}
