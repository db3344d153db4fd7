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
/// credential, so that the backend takes the token for this sign-in only.
/// </summary>
public sealed class OpenIdSignInClient : IAccountSignInClient
{
    private readonly OpenIdIssuer? issuer;
    private readonly HttpClient http;
    private readonly Func<string, bool> openBrowser;
    private readonly string clientSecret;
    private readonly TimeSpan timeout;

    /// <param name="issuer">The identity provider; null when none is configured, and every sign-in fails.</param>
    /// <param name="openBrowser">Shows the player the authorization page; false when it could not.</param>
    /// <param name="clientSecret">Sent at the token endpoint when not empty (providers that ask for
    /// one of installed apps).</param>
    /// <param name="timeout">How long the player may take at the provider's page.</param>
    public OpenIdSignInClient(OpenIdIssuer? issuer, HttpClient http, Func<string, bool> openBrowser, string clientSecret, TimeSpan timeout)
    {
        this.issuer = issuer;
        this.http = http;
        this.openBrowser = openBrowser;
        this.clientSecret = clientSecret;
        this.timeout = timeout;
    }

    /// <summary>The sign-in of the settings' issuer, or one that fails at once when none is set.</summary>
    public static OpenIdSignInClient ForSettings(GameSettings settings, HttpClient http, Func<string, bool> openBrowser, Action<string>? reported = null) =>
        new(settings.SignInIssuer is { } i ? new OpenIdIssuer(i, http) : null, http, openBrowser,
            settings.SignInClientSecret, TimeSpan.FromSeconds(settings.SignInTimeoutSeconds))
        { Reported = reported };

    /// <summary>Hears why a sign-in failed (never a code, token or secret).</summary>
    public Action<string>? Reported { get; set; }

    /// <summary>The port of the latest sign-in's redirect listener (a test checks that it is closed).</summary>
    public int LastRedirectPort { get; private set; }

    public PendingOperation<AccountCredential> SignIn(AccountSignInConfiguration configuration)
    {
        var op = new PendingOperation<AccountCredential>();
        if (issuer == null) return Fail(op, "no identity provider is configured");
        if (string.IsNullOrWhiteSpace(configuration.WebClientId)) return Fail(op, "no client id is configured");
        _ = Task.Run(async () =>
        {
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                op.Complete(await RunAsync(issuer, configuration, cancel.Token).ConfigureAwait(false));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                Fail(op, $"the player did not come back from the sign-in page within {timeout.TotalSeconds:0} seconds");
            }
            catch (Exception e)
            {
                // The game polls this operation: whatever went wrong must end it, not the thread.
                Fail(op, e.Message);
            }
        });
        return op;
    }

    private async Task<AccountCredential> RunAsync(OpenIdIssuer provider, AccountSignInConfiguration configuration, CancellationToken cancel)
    {
        var config = await provider.DiscoverAsync(cancel).ConfigureAwait(false);
        if (!OpenIdIssuer.IsEndpoint(config.AuthorizationEndpoint) || !OpenIdIssuer.IsEndpoint(config.TokenEndpoint))
            throw new SignInRefused($"{provider.Issuer} names no usable authorization and token endpoints");

        using var listener = LoopbackRedirectListener.Start();
        LastRedirectPort = listener.Port;
        string state = Pkce.RandomValue(), nonce = Pkce.RandomValue(), verifier = Pkce.RandomValue();
        string scope = configuration.RequestEmail ? "openid email profile" : "openid profile";
        string url = WithQuery(config.AuthorizationEndpoint, new Dictionary<string, string>
        {
            ["response_type"] = "code",
            ["client_id"] = configuration.WebClientId,
            ["redirect_uri"] = listener.RedirectUri,
            ["scope"] = scope,
            ["state"] = state,
            ["nonce"] = nonce,
            ["code_challenge"] = Pkce.Challenge(verifier),
            ["code_challenge_method"] = "S256",
        });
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
        if (clientSecret.Length > 0) form["client_secret"] = clientSecret;
        using var response = await http.PostAsync(config.TokenEndpoint, new FormUrlEncodedContent(form), cancel).ConfigureAwait(false);
        string body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        using var json = JsonDocument.Parse(body.Length == 0 ? "{}" : body);
        if (!response.IsSuccessStatusCode)
            throw new SignInRefused($"the token endpoint answered {(int)response.StatusCode} ({Printable(Text(json.RootElement, "error") ?? "no reason")})");
        string idToken = Text(json.RootElement, "id_token") ?? "";
        if (idToken.Length == 0) throw new SignInRefused("the token endpoint gave no ID token");
        return new AccountCredential(idToken, nonce);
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
