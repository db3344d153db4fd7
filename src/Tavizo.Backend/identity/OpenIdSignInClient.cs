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
/// credential, so that the backend takes the token for this sign-in only. The refresh token that the
/// provider gives with it is kept sealed (<see cref="Kept"/>), and the silent sign-in of a later start
/// trades it at the token endpoint for a fresh ID token, with no browser.
/// </summary>
public sealed class OpenIdSignInClient : IAccountSignInClient
{
    private readonly OpenIdIssuer? issuer;
    private readonly Func<HttpClient> http;
    private readonly Func<string, bool> openBrowser;
    private readonly string clientSecret;
    private readonly TimeSpan timeout;

    /// <param name="issuer">The identity provider; null when none is configured, and every sign-in fails.</param>
    /// <param name="openBrowser">Shows the player the authorization page; false when it could not.</param>
    /// <param name="clientSecret">Sent at the token endpoint when not empty (providers that ask for
    /// one of installed apps).</param>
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
        return Run(op, timeout, cancel => RunAsync(issuer, configuration, keptGeneration, cancel),
            $"the player did not come back from the sign-in page within {timeout.TotalSeconds:0} seconds");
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
        return Run(op, SilentTimeout, cancel => RefreshAsync(issuer, grant, keptGeneration, cancel),
            $"the identity provider did not answer within {SilentTimeout.TotalSeconds:0} seconds");
    }

    /// <summary>Forgets the kept refresh grant: the next start asks the player again.</summary>
    public void SignOut() => Kept?.Forget();

    private PendingOperation<AccountCredential> Run(PendingOperation<AccountCredential> op, TimeSpan limit,
        Func<CancellationToken, Task<AccountCredential>> work, string tooLate)
    {
        _ = Task.Run(async () =>
        {
            using var cancel = new CancellationTokenSource(limit);
            try
            {
                op.Complete(await work(cancel.Token).ConfigureAwait(false));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                Fail(op, tooLate);
            }
            catch (Exception e)
            {
                // The game polls this operation: whatever went wrong must end it, not the thread.
                Fail(op, e.Message);
            }
        });
        return op;
    }

    private async Task<AccountCredential> RunAsync(OpenIdIssuer provider, AccountSignInConfiguration configuration, int keptGeneration,
        CancellationToken cancel)
    {
        var config = await provider.DiscoverAsync(cancel).ConfigureAwait(false);
        if (!OpenIdIssuer.IsEndpoint(config.AuthorizationEndpoint) || !OpenIdIssuer.IsEndpoint(config.TokenEndpoint))
            throw new SignInRefused($"{provider.Issuer} names no usable authorization and token endpoints");
        var (offlineScope, offlineParameters) = OfflineAccess.For(provider.Issuer, config.ScopesSupported);

        using var listener = LoopbackRedirectListener.Start();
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

        var redirect = await listener.WaitForRedirectAsync(
            q => q["error"] == null && Pkce.SameValue(q["state"], state) && !string.IsNullOrEmpty(q["code"]), cancel).ConfigureAwait(false);
        if (redirect["error"] is { } error) throw new SignInRefused($"the provider refused the sign-in ({Printable(error)})");
        if (!Pkce.SameValue(redirect["state"], state)) throw new SignInRefused("the redirect carried another sign-in's state");
        string code = redirect["code"] ?? "";
        if (code.Length == 0) throw new SignInRefused("the redirect carried no code");

        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code",
            ["code"] = code,
            ["redirect_uri"] = listener.RedirectUri,
            ["client_id"] = configuration.WebClientId,
            ["code_verifier"] = verifier,
        };
        var (idToken, refreshToken) = await TokenAsync(config.TokenEndpoint, form, cancel).ConfigureAwait(false);
        // The latest interactive sign-in is the one a later start goes on with; one that brought no
        // refresh token leaves none of an earlier account behind.
        if (Kept != null)
        {
            if (refreshToken is { Length: > 0 }) Kept.Keep(new KeptGrant(provider.Issuer, configuration.WebClientId, refreshToken, nonce), keptGeneration);
            else Kept.Forget();
        }
        return new AccountCredential(idToken, nonce);
    }

    private async Task<AccountCredential> RefreshAsync(OpenIdIssuer provider, KeptGrant grant, int keptGeneration, CancellationToken cancel)
    {
        var config = await provider.DiscoverAsync(cancel).ConfigureAwait(false);
        if (!OpenIdIssuer.IsEndpoint(config.TokenEndpoint)) throw new SignInRefused($"{provider.Issuer} names no usable token endpoint");
        var form = new Dictionary<string, string>
        {
            ["grant_type"] = "refresh_token",
            ["refresh_token"] = grant.RefreshToken,
            ["client_id"] = grant.ClientId,
        };
        string idToken;
        string? newRefresh;
        try
        {
            (idToken, newRefresh) = await TokenAsync(config.TokenEndpoint, form, cancel).ConfigureAwait(false);
        }
        catch (TokenEndpointRefused e) when (e.Error == "invalid_grant")
        {
            // Revoked, expired or already used: it will never serve again.
            Kept!.Forget();
            throw;
        }
        // A provider that turns refresh tokens over gives the next one with each answer.
        if (newRefresh is { Length: > 0 } && newRefresh != grant.RefreshToken) Kept!.Keep(grant with { RefreshToken = newRefresh }, keptGeneration);
        // The refreshed token carries the first sign-in's nonce when it carries one; the backend checks it.
        return new AccountCredential(idToken, grant.Nonce, Refreshed: true);
    }

    /// <summary>A request to the token endpoint: the ID token it gave, and the refresh token if any.</summary>
    private async Task<(string IdToken, string? RefreshToken)> TokenAsync(string endpoint, Dictionary<string, string> form, CancellationToken cancel)
    {
        if (clientSecret.Length > 0) form["client_secret"] = clientSecret;
        using var response = await http().PostAsync(endpoint, new FormUrlEncodedContent(form), cancel).ConfigureAwait(false);
        string body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        using var json = JsonDocument.Parse(body.Length == 0 ? "{}" : body);
        if (!response.IsSuccessStatusCode)
            throw new TokenEndpointRefused((int)response.StatusCode, Printable(Text(json.RootElement, "error") ?? "no reason"));
        string idToken = Text(json.RootElement, "id_token") ?? "";
        if (idToken.Length == 0) throw new SignInRefused("the token endpoint gave no ID token");
        return (idToken, Text(json.RootElement, "refresh_token"));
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
