using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Browser;
using Tavizo.App;
using Tavizo.Platform;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The account sign-in of an installed game (OAuth 2.0 for native apps with OpenID Connect): the
/// player's browser is sent to the issuer's authorization page, comes back to a listener on this
/// machine, and the code it brings is exchanged for an ID token. The protocol is the library's
/// (discovery, PKCE, the state, the code exchange, the refresh grant); around it stay ours: the
/// browser step with its page that waits for the checks (<see cref="LoopbackBrowser"/>), the choice of
/// the token endpoint's authentication, the nonce that goes into the credential so that the backend
/// takes the token for this sign-in only, and the token checks (<see cref="IdTokenCheck"/>). The tokens are checked here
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

    /// <summary>The provider's discovery document, read by the library, with the endpoints the game
    /// sends the player and its codes to: https, or http on this machine for a test issuer.</summary>
    private static async Task<DiscoveryDocumentResponse> DiscoverAsync(OpenIdIssuer provider, bool interactive, CancellationToken cancel)
    {
        var disco = await provider.Http.GetDiscoveryDocumentAsync(new DiscoveryDocumentRequest
        {
            Address = provider.Issuer,
            Policy = new DiscoveryPolicy
            {
                Authority = provider.Issuer,
                RequireHttps = new Uri(provider.Issuer).Scheme == Uri.UriSchemeHttps,
                // Large providers serve their endpoints and keys from other hosts than the issuer's.
                ValidateEndpoints = false,
            },
        }, cancel).ConfigureAwait(false);
        if (disco.IsError)
            throw new SignInRefused($"the discovery document of {provider.Issuer} could not be had ({Printable(disco.Error ?? "", 160)})");
        if ((interactive && !OpenIdIssuer.IsEndpoint(disco.AuthorizeEndpoint)) || !OpenIdIssuer.IsEndpoint(disco.TokenEndpoint))
            throw new SignInRefused($"{provider.Issuer} names no usable authorization and token endpoints");
        return disco;
    }

    /// <summary>The library's client for one sign-in: the provider as discovered, the token endpoint's
    /// authentication by a method the document lists, and our check of the tokens.</summary>
    private OidcClient Library(OpenIdIssuer provider, DiscoveryDocumentResponse disco, string clientId, string scope, string redirectUri,
        IdTokenCheck check, out Parameters backChannel)
    {
        var listed = disco.TokenEndpointAuthenticationMethodsSupported.ToList();
        // Known before the player is sent anywhere: a provider that takes no way of ours fails at once.
        string method = ClientAuthentication.Choose(listed, clientSecret.Length > 0)
            ?? throw new SignInRefused(ClientAuthentication.Refusal(provider.Issuer, listed, clientSecret.Length > 0));
        var (style, parameters) = ClientAuthentication.For(method, clientId);
        backChannel = parameters;
        return new OidcClient(new OidcClientOptions
        {
            Authority = provider.Issuer,
            ProviderInformation = new ProviderInformation
            {
                IssuerName = disco.Issuer,
                AuthorizeEndpoint = disco.AuthorizeEndpoint,
                TokenEndpoint = disco.TokenEndpoint,
                UserInfoEndpoint = disco.UserInfoEndpoint,
                KeySet = disco.KeySet,
                TokenEndPointAuthenticationMethods = listed,
            },
            ClientId = clientId,
            ClientSecret = method == ClientAuthentication.None ? null : clientSecret,
            TokenClientCredentialStyle = style,
            Scope = scope,
            RedirectUri = redirectUri,
            HttpClientFactory = _ => http(),
            IdentityTokenValidator = check,
            // The profile is read by our check, with the backend's limits on the answer.
            LoadProfile = false,
            // A pushed authorization request would carry the client's credentials in the library's own
            // way, not by the method chosen above.
            DisablePushedAuthorization = true,
            Policy = new Policy { RequireIdentityTokenOnRefreshTokenResponse = true, RequireAccessTokenHash = false },
        });
    }

    private async Task<AccountCredential> RunAsync(OpenIdIssuer provider, AccountSignInConfiguration configuration, int keptGeneration)
    {
        var disco = await Within(ProviderTimeout, NoAnswer, cancel => DiscoverAsync(provider, interactive: true, cancel)).ConfigureAwait(false);
        var (offlineScope, offlineParameters) = OfflineAccess.For(provider.Issuer, disco.ScopesSupported);
        string scope = configuration.RequestEmail ? "openid email profile" : "openid profile";
        if (offlineScope != null) scope += " " + offlineScope;

        // Disposing the listener answers a browser still waiting with the page of a failed sign-in.
        using var listener = LoopbackRedirectListener.Start(configuration.GameLanguage);
        LastRedirectPort = listener.Port;
        // The nonce goes into the credential, so that the backend takes the token for this sign-in only.
        string nonce = SignInValues.Random();
        var check = new IdTokenCheck(provider, configuration.WebClientId, nonce, refreshed: false);
        var oidc = Library(provider, disco, configuration.WebClientId, scope, listener.RedirectUri, check, out var backChannel);

        var front = new Parameters { { "nonce", nonce } };
        foreach (var (k, v) in offlineParameters) front.Add(k, v);
        var state = await oidc.PrepareLoginAsync(front).ConfigureAwait(false);
        if (state.IsError) throw new SignInRefused($"the sign-in could not be prepared ({Printable(state.Error, 160)})");

        var browser = new LoopbackBrowser(listener, openBrowser, provider, disco.AuthorizationResponseIssParameterSupported == true);
        var came = await browser.InvokeAsync(new BrowserOptions(state.StartUrl, listener.RedirectUri) { Timeout = timeout }, CancellationToken.None).ConfigureAwait(false);
        if (came.ResultType != BrowserResultType.Success) throw new SignInRefused(came.Error ?? came.ResultType.ToString());

        // The browser waits meanwhile: the provider gets a limit of its own, not what is left of the player's.
        var (credential, refreshToken) = await Within(ProviderTimeout, NoAnswer, async cancel =>
        {
            // The library checks the state, trades the code with the PKCE verifier, and has the ID token
            // checked by ours; ours then reads the profile at userinfo.
            var result = await oidc.ProcessResponseAsync(came.Response, state, backChannel, cancel).ConfigureAwait(false);
            if (result.IsError) throw Refused(check, result.Error, result.ErrorDescription);
            if (string.IsNullOrEmpty(result.IdentityToken)) throw new SignInRefused("the token endpoint gave no ID token");
            if (!await check.UserInfoAsync(result.AccessToken ?? "", cancel).ConfigureAwait(false)) throw Refused(check, "", null);
            return (new AccountCredential(result.IdentityToken, nonce, AccessToken: result.AccessToken ?? ""), (string?)result.RefreshToken);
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
        var disco = await DiscoverAsync(provider, interactive: false, cancel).ConfigureAwait(false);
        // The refreshed token carries the first sign-in's nonce when it carries one; the backend checks it again.
        var check = new IdTokenCheck(provider, grant.ClientId, grant.Nonce, refreshed: true);
        var oidc = Library(provider, disco, grant.ClientId, "", "", check, out var backChannel);
        var result = await oidc.RefreshTokenAsync(grant.RefreshToken, backChannel, cancellationToken: cancel).ConfigureAwait(false);
        if (result.IsError)
        {
            if (check.Refusal == null && result.Error == "invalid_grant")
            {
                // Revoked, expired or already used: it will never serve again.
                Kept!.Forget();
                throw new SignInRefused("the token endpoint refused the kept grant (invalid_grant)");
            }
            // A refused answer keeps nothing of it, as a refused interactive sign-in does.
            throw Refused(check, result.Error, result.ErrorDescription);
        }
        if (!await check.UserInfoAsync(result.AccessToken ?? "", cancel).ConfigureAwait(false)) throw Refused(check, "", null);
        var credential = new AccountCredential(result.IdentityToken, grant.Nonce, Refreshed: true, AccessToken: result.AccessToken ?? "");
        // A provider that turns refresh tokens over gives the next one with each answer.
        if (result.RefreshToken is { Length: > 0 } next && next != grant.RefreshToken) Kept!.Keep(grant with { RefreshToken = next }, keptGeneration);
        return credential;
    }

    /// <summary>Why the library's flow or our checks ended the sign-in: our check's reason where it
    /// refused, else the library's error (the provider's error code, a wrong state, a missing token).</summary>
    private static SignInRefused Refused(IdTokenCheck check, string? error, string? description) =>
        check.Refusal is { } why
            ? new SignInRefused($"the provider's answer was refused: {why}")
            : new SignInRefused($"the sign-in did not go through ({Printable(error ?? "", 160)}{(description is { Length: > 0 } d ? ": " + Printable(d, 160) : "")})");

    /// <summary>An error code from outside, cut to what can be printed safely.</summary>
    private static string Printable(string text, int max = 64)
    {
        var kept = new string(text.Where(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' ' or '/' or ':').Take(max).ToArray()).Trim();
        return kept.Length == 0 ? "no reason" : kept;
    }

    private PendingOperation<AccountCredential> Fail(PendingOperation<AccountCredential> op, string why)
    {
        Reported?.Invoke($"account sign-in failed: {why}");
        op.Fail(why);
        return op;
    }
}
