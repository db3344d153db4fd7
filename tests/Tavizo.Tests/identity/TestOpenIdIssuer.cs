using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tavizo.App;
using Tavizo.Backend.Identity;

namespace Tavizo.Tests.Identity;

/// <summary>
/// A small OpenID issuer on 127.0.0.1 for tests: discovery, a JWKS with one RSA key, an authorize
/// endpoint that signs the player in at once and sends the browser back with a code and the state, a
/// token endpoint that checks the PKCE verifier and gives an ID token carrying the nonce (and, when
/// offline access was asked for, a refresh token that the refresh grant trades, single use, for a new
/// ID token, without a nonce as OpenID Connect recommends or with the first sign-in's, and the next
/// refresh token), a userinfo endpoint that answers the access token with the profile, and a picture.
/// Fields let a test bend one answer (another state, an error, a refused secret, the profile only at
/// userinfo, another issuer in the redirect) to see the client's side.
/// </summary>
public sealed class TestOpenIdIssuer : IDisposable
{
    public const string ClientId = "tavizo-test-client";
    public const string Subject = "1234567890";
    public const string Email = "player@example.org";
    public const string Name = "Zabo Keeper";

    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Grant> grants = new();
    private readonly ConcurrentDictionary<string, Grant> refreshTokens = new();
    private readonly ConcurrentDictionary<string, bool> accessTokens = new();
    private RSA key = RSA.Create(2048);
    private int keyNumber = 1;

    private sealed record Grant(string ClientId, string RedirectUri, string Challenge, string Nonce, bool Offline);

    public TestOpenIdIssuer()
    {
        Port = LoopbackRedirectListener.FreeLoopbackPort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        _ = Task.Run(ServeAsync);
    }

    public int Port { get; }
    public string Issuer => $"http://127.0.0.1:{Port}";

    /// <summary>The game's settings (Tavizo.settings.json) that name this provider for the outside sign-in.</summary>
    public string GameSettingsJson => $$"""{ "SignInIssuer": "{{Issuer}}", "SignInClientId": "{{ClientId}}" }""";
    public string PictureUrl => Issuer + "/picture.png";
    public string KeyId => $"key-{keyNumber}";

    /// <summary>The client secret the token endpoint asks for; none when empty.</summary>
    public string RequiredClientSecret { get; set; } = "";
    /// <summary>Sent back instead of the request's state.</summary>
    public string? StateOverride { get; set; }
    /// <summary>Sent back as an error (the player declined) instead of a code.</summary>
    public string? AuthorizeError { get; set; }
    public byte[] Picture { get; set; } = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3];
    /// <summary>Sent with the picture instead of 200.</summary>
    public int PictureStatus { get; set; } = 200;
    /// <summary>Send the picture without a Content-Length, so that only reading it shows its size.</summary>
    public bool PictureChunked { get; set; }
    public int PictureRequests;
    /// <summary>How many times the key set was asked for.</summary>
    public int KeySetRequests;
    /// <summary>Whether the discovery document lists the offline_access scope.</summary>
    public bool OffersOfflineAccess { get; set; } = true;
    /// <summary>The nonce of a refreshed ID token: none when null (the standard's advice); the first
    /// sign-in's is <see cref="FirstNonce"/>.</summary>
    public string? RefreshedNonce { get; set; }
    public const string FirstNonce = "(the first sign-in's)";
    /// <summary>How long the token endpoint takes to answer a refresh grant (a slow provider).</summary>
    public TimeSpan RefreshDelay { get; set; }
    /// <summary>How many refresh grants were asked for, taken or not.</summary>
    public int RefreshRequests;
    /// <summary>Whether the ID token carries e-mail, name and picture; without, only userinfo serves them.</summary>
    public bool ProfileInIdToken { get; set; } = true;
    /// <summary>Whether the discovery document names the userinfo endpoint.</summary>
    public bool ServesUserInfo { get; set; } = true;
    /// <summary>The subject userinfo names instead of <see cref="Subject"/>.</summary>
    public string? UserInfoSubject { get; set; }
    /// <summary>Userinfo answers as a signed token (application/jwt) instead of JSON.</summary>
    public bool UserInfoAsJwt { get; set; }
    /// <summary>How many userinfo requests carried an access token this issuer gave.</summary>
    public int UserInfoRequests;
    /// <summary>The token_endpoint_auth_methods_supported of the discovery document; not listed when null.</summary>
    public string[]? TokenAuthMethods { get; set; } = ["none", "client_secret_basic", "client_secret_post"];
    /// <summary>How the client authenticated at the latest token request: none, client_secret_basic or client_secret_post.</summary>
    public string? LastClientAuth { get; private set; }
    /// <summary>The iss parameter of the redirect (RFC 9207); none when null.</summary>
    public string? RedirectIss { get; set; }
    /// <summary>Whether the discovery document says every redirect names its issuer.</summary>
    public bool AdvertisesIssParameter { get; set; }
    /// <summary>Bends the ID tokens the token endpoint gives (another audience, an expired token).</summary>
    public Action<SecurityTokenDescriptor>? TokenEdit { get; set; }
    /// <summary>The query of the latest authorization request.</summary>
    public System.Collections.Specialized.NameValueCollection? LastAuthorize { get; private set; }
    /// <summary>Every refresh token given out, so that a test can look for it where it must not be.</summary>
    public readonly ConcurrentQueue<string> IssuedRefreshTokens = new();

    /// <summary>The player withdrew the game's access at the provider: no refresh token is taken any more.</summary>
    public void RevokeRefreshTokens() => refreshTokens.Clear();

    /// <summary>The settings of an installation that signs in here (for tests through the whole game).</summary>
    public GameSettings Settings(int timeoutSeconds = 20) =>
        new() { SignInIssuer = Issuer, SignInClientId = ClientId, SignInClientSecret = RequiredClientSecret, SignInTimeoutSeconds = timeoutSeconds };

    /// <summary>The game's sign-in against this issuer, with the test's browser.</summary>
    public OpenIdSignInClient SignInClient(HttpClient http, ScriptedBrowser browser, double timeoutSeconds = 20) =>
        new(new OpenIdIssuer(Issuer, http), http, browser.Open, RequiredClientSecret, TimeSpan.FromSeconds(timeoutSeconds));

    /// <summary>The PKCE challenge of a verifier (RFC 7636, S256), as a provider computes it.</summary>
    public static string S256(string verifier) => Base64UrlEncoder.Encode(SHA256.HashData(Encoding.ASCII.GetBytes(verifier)));

    /// <summary>A new signing key under a new key id; the old one is no longer published.</summary>
    public void RotateKey()
    {
        key = RSA.Create(2048);
        keyNumber++;
    }

    public SigningCredentials Signer => new(new RsaSecurityKey(key) { KeyId = KeyId }, SecurityAlgorithms.RsaSha256);

    /// <summary>An ID token as this issuer makes them; <paramref name="edit"/> bends its claims or times.</summary>
    public string MintIdToken(string nonce, Action<SecurityTokenDescriptor>? edit = null)
    {
        var now = DateTime.UtcNow;
        var token = new SecurityTokenDescriptor
        {
            Issuer = Issuer,
            Audience = ClientId,
            IssuedAt = now,
            NotBefore = now,
            Expires = now.AddMinutes(10),
            SigningCredentials = Signer,
            Claims = new Dictionary<string, object>
            {
                ["sub"] = Subject,
                ["nonce"] = nonce,
                ["email"] = Email,
                ["email_verified"] = true,
                ["name"] = Name,
                ["picture"] = PictureUrl,
            },
        };
        if (!ProfileInIdToken)
            foreach (var claim in new[] { "email", "email_verified", "name", "picture" }) token.Claims.Remove(claim);
        edit?.Invoke(token);
        return new JsonWebTokenHandler().CreateToken(token);
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try { await AnswerAsync(context); }
            catch (Exception e) when (e is HttpListenerException or IOException) { }
            finally { context.Response.Close(); }
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        switch (request.Url!.AbsolutePath)
        {
            case "/.well-known/openid-configuration":
                var discovery = new Dictionary<string, object>
                {
                    ["issuer"] = Issuer,
                    ["authorization_endpoint"] = Issuer + "/authorize",
                    ["token_endpoint"] = Issuer + "/token",
                    ["jwks_uri"] = Issuer + "/jwks",
                    ["response_types_supported"] = new[] { "code" },
                    ["subject_types_supported"] = new[] { "public" },
                    ["id_token_signing_alg_values_supported"] = new[] { "RS256" },
                    ["code_challenge_methods_supported"] = new[] { "S256" },
                    ["scopes_supported"] = OffersOfflineAccess ? new[] { "openid", "email", "profile", "offline_access" } : new[] { "openid", "email", "profile" },
                    ["authorization_response_iss_parameter_supported"] = AdvertisesIssParameter,
                };
                if (ServesUserInfo) discovery["userinfo_endpoint"] = Issuer + "/userinfo";
                if (TokenAuthMethods != null) discovery["token_endpoint_auth_methods_supported"] = TokenAuthMethods;
                await Json(response, 200, discovery);
                break;
            case "/userinfo" when ServesUserInfo:
                await UserInfo(request, response);
                break;
            case "/jwks":
                Interlocked.Increment(ref KeySetRequests);
                var p = key.ExportParameters(false);
                await Json(response, 200, new { keys = new[] { new
                {
                    kty = "RSA", use = "sig", alg = "RS256", kid = KeyId,
                    n = Base64UrlEncoder.Encode(p.Modulus!), e = Base64UrlEncoder.Encode(p.Exponent!),
                } } });
                break;
            case "/authorize":
                Authorize(request.QueryString, response);
                break;
            case "/token" when request.HttpMethod == "POST":
                using (var reader = new StreamReader(request.InputStream))
                {
                    var form = System.Web.HttpUtility.ParseQueryString(await reader.ReadToEndAsync());
                    if (ClientRefused(request, form)) await Json(response, 401, new { error = "invalid_client" });
                    else await Token(form, response);
                }
                break;
            case "/picture.png":
                Interlocked.Increment(ref PictureRequests);
                response.StatusCode = PictureStatus;
                if (PictureChunked) response.SendChunked = true;
                else response.ContentLength64 = Picture.Length;
                await response.OutputStream.WriteAsync(Picture);
                break;
            default:
                response.StatusCode = 404;
                break;
        }
    }

    private void Authorize(System.Collections.Specialized.NameValueCollection q, HttpListenerResponse response)
    {
        LastAuthorize = q;
        string redirect = q["redirect_uri"] ?? "";
        if (q["client_id"] != ClientId || q["response_type"] != "code" || q["code_challenge_method"] != "S256"
            || string.IsNullOrEmpty(q["code_challenge"]) || string.IsNullOrEmpty(q["nonce"]) || string.IsNullOrEmpty(q["state"])
            || !(q["scope"] ?? "").Split(' ').Contains("openid") || !redirect.StartsWith("http://127.0.0.1:", StringComparison.Ordinal))
        {
            response.StatusCode = 400;
            return;
        }
        string answer;
        if (AuthorizeError != null)
            answer = "error=" + Uri.EscapeDataString(AuthorizeError);
        else
        {
            string code = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
            grants[code] = new Grant(ClientId, redirect, q["code_challenge"]!, q["nonce"]!,
                (q["scope"] ?? "").Split(' ').Contains("offline_access") && q["prompt"] == "consent");
            answer = "code=" + code;
        }
        response.StatusCode = 302;
        if (RedirectIss != null) answer += "&iss=" + Uri.EscapeDataString(RedirectIss);
        response.RedirectLocation = $"{redirect}?{answer}&state={Uri.EscapeDataString(StateOverride ?? q["state"]!)}";
    }

    private async Task Token(System.Collections.Specialized.NameValueCollection form, HttpListenerResponse response)
    {
        if (form["grant_type"] == "refresh_token")
        {
            await Refresh(form, response);
            return;
        }
        // A code is good once, for the redirect and client it was given to, with the verifier whose
        // hash the authorize request carried.
        if (form["grant_type"] != "authorization_code" || !grants.TryRemove(form["code"] ?? "", out var grant)
            || grant.ClientId != form["client_id"] || grant.RedirectUri != form["redirect_uri"]
            || S256(form["code_verifier"] ?? "") != grant.Challenge)
        {
            await Json(response, 400, new { error = "invalid_grant" });
            return;
        }
        string idToken = MintIdToken(grant.Nonce, TokenEdit);
        if (grant.Offline)
            await Json(response, 200, new { id_token = idToken, access_token = NewAccessToken(), token_type = "Bearer", expires_in = 600,
                refresh_token = NewRefreshToken(grant) });
        else await Json(response, 200, new { id_token = idToken, access_token = NewAccessToken(), token_type = "Bearer", expires_in = 600 });
    }

    private async Task Refresh(System.Collections.Specialized.NameValueCollection form, HttpListenerResponse response)
    {
        Interlocked.Increment(ref RefreshRequests);
        if (RefreshDelay > TimeSpan.Zero) await Task.Delay(RefreshDelay);
        // Single use: the answer brings the next one.
        if (!refreshTokens.TryRemove(form["refresh_token"] ?? "", out var grant) || grant.ClientId != form["client_id"])
        {
            await Json(response, 400, new { error = "invalid_grant" });
            return;
        }
        string idToken = RefreshedNonce switch
        {
            null => MintIdToken(grant.Nonce, t => t.Claims.Remove("nonce")),
            FirstNonce => MintIdToken(grant.Nonce),
            var other => MintIdToken(other),
        };
        await Json(response, 200, new { id_token = idToken, access_token = NewAccessToken(), token_type = "Bearer", expires_in = 600,
            refresh_token = NewRefreshToken(grant) });
    }

    /// <summary>Whether the client's authentication fails: by a method the discovery document does
    /// not list (none listed means client_secret_basic alone), or with another secret.</summary>
    private bool ClientRefused(HttpListenerRequest request, System.Collections.Specialized.NameValueCollection form)
    {
        string? id = form["client_id"], secret = form["client_secret"];
        string method = ClientAuthentication.None;
        if (request.Headers["Authorization"] is { } header)
        {
            if (!header.StartsWith("Basic ", StringComparison.Ordinal) || secret != null) return true;
            string[] pair = Encoding.UTF8.GetString(Convert.FromBase64String(header[6..])).Split(':', 2);
            if (pair.Length != 2 || WebUtility.UrlDecode(pair[0]) != ClientId) return true;
            (method, secret) = (ClientAuthentication.SecretBasic, WebUtility.UrlDecode(pair[1]));
        }
        else if (secret != null) method = ClientAuthentication.SecretPost;
        LastClientAuth = method;
        bool listed = (TokenAuthMethods is { Length: > 0 } methods ? methods : [ClientAuthentication.SecretBasic]).Contains(method);
        return !listed || id != ClientId || (secret ?? "") != RequiredClientSecret;
    }

    private async Task UserInfo(HttpListenerRequest request, HttpListenerResponse response)
    {
        string token = request.Headers["Authorization"] is { } h && h.StartsWith("Bearer ", StringComparison.Ordinal) ? h[7..] : "";
        if (!accessTokens.ContainsKey(token))
        {
            response.StatusCode = 401;
            response.Headers["WWW-Authenticate"] = "Bearer error=\"invalid_token\"";
            return;
        }
        Interlocked.Increment(ref UserInfoRequests);
        var claims = new Dictionary<string, object>
        {
            ["sub"] = UserInfoSubject ?? Subject, ["email"] = Email, ["email_verified"] = true, ["name"] = Name, ["picture"] = PictureUrl,
        };
        if (!UserInfoAsJwt)
        {
            await Json(response, 200, claims);
            return;
        }
        byte[] jwt = Encoding.ASCII.GetBytes(new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = Issuer, Audience = ClientId, Claims = claims, SigningCredentials = Signer,
        }));
        response.StatusCode = 200;
        response.ContentType = "application/jwt";
        response.ContentLength64 = jwt.Length;
        await response.OutputStream.WriteAsync(jwt);
    }

    private string NewAccessToken()
    {
        string token = "at-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        accessTokens[token] = true;
        return token;
    }

    private string NewRefreshToken(Grant grant)
    {
        string token = "rt-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        refreshTokens[token] = grant;
        IssuedRefreshTokens.Enqueue(token);
        return token;
    }

    private static async Task Json(HttpListenerResponse response, int status, object body)
    {
        byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(body);
        response.StatusCode = status;
        response.ContentType = "application/json";
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
    }

    public void Dispose()
    {
        listener.Close();
        key.Dispose();
    }
}
