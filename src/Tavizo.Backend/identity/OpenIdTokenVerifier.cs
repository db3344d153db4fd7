using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Microsoft.IdentityModel.Tokens;
using Tavizo.Platform;

namespace Tavizo.Backend.Identity;

/// <summary>
/// Checks an ID token of one issuer for one client: the signature against the issuer's published keys
/// (cached, asked for again when a token names a key id the cache does not hold), then issuer,
/// audience, expiry and nonce. Only the asymmetric algorithms the issuer says it signs with are taken,
/// so neither an unsigned token nor one "signed" with the public key as an HMAC secret gets through.
/// A credential's access token then opens the issuer's userinfo endpoint, which must name the same
/// subject, for the e-mail, name and picture that the ID token leaves out.
/// </summary>
public sealed class OpenIdTokenVerifier : IIdTokenVerifier
{
    private static readonly string[] Asymmetric =
    {
        SecurityAlgorithms.RsaSha256, SecurityAlgorithms.RsaSha384, SecurityAlgorithms.RsaSha512,
        SecurityAlgorithms.RsaSsaPssSha256, SecurityAlgorithms.RsaSsaPssSha384, SecurityAlgorithms.RsaSsaPssSha512,
        SecurityAlgorithms.EcdsaSha256, SecurityAlgorithms.EcdsaSha384, SecurityAlgorithms.EcdsaSha512,
    };

    /// <summary>How far the clocks of this machine and the issuer may disagree.</summary>
    public static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(2);

    private readonly OpenIdIssuer issuer;
    private readonly string audience;
    private readonly JsonWebTokenHandler handler = new();

    /// <param name="audience">The game's client id at the issuer: the token must be made out to it.</param>
    public OpenIdTokenVerifier(OpenIdIssuer issuer, string audience)
    {
        this.issuer = issuer;
        this.audience = audience;
    }

    /// <summary>Hears why a token was refused (never the token itself).</summary>
    public Action<string>? Reported { get; set; }

    /// <summary>Hears the bare reason of a refusal, for a sign-in that reports it as its own.</summary>
    internal Action<string>? Refused { get; init; }

    public Task<VerifiedIdentity?> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancel) =>
        VerifyAsync(idToken, expectedNonce, refreshed: false, cancel);

    public Task<VerifiedIdentity?> VerifyRefreshedAsync(string idToken, string firstNonce, CancellationToken cancel) =>
        VerifyAsync(idToken, firstNonce, refreshed: true, cancel);

    /// <summary>The ID token's checks, then the profile at userinfo where the issuer names that endpoint
    /// and the credential carries an access token (a game before this one sent none): a userinfo that
    /// cannot be read, or that names another subject, refuses the sign-in. The ID token's own claims
    /// come first; userinfo fills in those it lacks.</summary>
    public async Task<VerifiedIdentity?> VerifyCredentialAsync(AccountCredential credential, CancellationToken cancel)
    {
        var identity = await VerifyAsync(credential.IdToken, credential.Nonce, credential.Refreshed, cancel).ConfigureAwait(false);
        if (identity == null || string.IsNullOrEmpty(credential.AccessToken)) return identity;
        return await WithUserInfoAsync(identity, credential.AccessToken, cancel).ConfigureAwait(false);
    }

    /// <summary>The checked identity with the profile that userinfo adds, or null when userinfo refuses
    /// the sign-in (it cannot be read, or names another subject); as it was where the issuer names no
    /// userinfo endpoint.</summary>
    internal async Task<VerifiedIdentity?> WithUserInfoAsync(VerifiedIdentity identity, string accessToken, CancellationToken cancel)
    {
        string? endpoint;
        JsonElement profile;
        try
        {
            endpoint = (await issuer.DiscoverAsync(cancel).ConfigureAwait(false)).UserInfoEndpoint;
            if (string.IsNullOrEmpty(endpoint)) return identity;
            if (!OpenIdIssuer.IsEndpoint(endpoint)) return Refuse($"{issuer.Issuer} names a userinfo endpoint that is neither https nor on this machine");
            profile = await UserInfo.ReadAsync(issuer.Http, endpoint, accessToken, cancel).ConfigureAwait(false);
        }
        catch (SignInRefused e)
        {
            return Refuse(e.Message);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            return Refuse($"the userinfo of {issuer.Issuer} could not be had ({e.GetType().Name})");
        }
        // An answer about someone else (a token swapped on its way) must not lend its profile.
        if (!SignInValues.Same(Text(profile, "sub"), identity.Subject)) return Refuse("the userinfo endpoint names another subject than the ID token");
        bool unverified = profile.TryGetProperty("email_verified", out var v)
            && (v.ValueKind == JsonValueKind.False || (v.ValueKind == JsonValueKind.String && v.GetString() == "false"));
        return identity with
        {
            Email = identity.Email.Length > 0 || unverified ? identity.Email : Text(profile, "email"),
            DisplayName = identity.DisplayName.Length > 0 ? identity.DisplayName : Text(profile, "name"),
            PhotoUrl = identity.PhotoUrl.Length > 0 ? identity.PhotoUrl : Text(profile, "picture"),
        };
    }

    private static string Text(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : "";

    internal async Task<VerifiedIdentity?> VerifyAsync(string idToken, string expectedNonce, bool refreshed, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(idToken) || string.IsNullOrEmpty(expectedNonce) || string.IsNullOrEmpty(audience))
            return Refuse("the token, its nonce or the client id is empty");
        string? keyId;
        try
        {
            keyId = new JsonWebToken(idToken).Kid;
        }
        catch (ArgumentException e)
        {
            return Refuse($"the token could not be read ({e.GetType().Name})");
        }
        OpenIdConnectConfiguration config;
        try
        {
            config = await issuer.DiscoverAsync(cancel).ConfigureAwait(false);
            // Issuers change keys now and then: a key id the kept set lacks is asked for once more.
            if (keyId != null && !config.SigningKeys.Any(k => k.KeyId == keyId))
                config = await issuer.DiscoverAsync(cancel, fresh: true).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancel.IsCancellationRequested)
        {
            return Refuse($"the keys of {issuer.Issuer} could not be had ({e.Message})");
        }

        // The algorithms the issuer publishes, of those that need its private key; RS256 is what the
        // discovery standard takes when a document names none.
        var published = config.IdTokenSigningAlgValuesSupported.Intersect(Asymmetric, StringComparer.Ordinal).ToList();
        if (config.IdTokenSigningAlgValuesSupported.Count == 0) published.Add(SecurityAlgorithms.RsaSha256);
        if (published.Count == 0) return Refuse($"{issuer.Issuer} publishes no asymmetric signing algorithm");

        var parameters = new TokenValidationParameters
        {
            IssuerSigningKeys = config.SigningKeys,
            ValidIssuers = IssuerForms(config.Issuer),
            ValidAudience = audience,
            ValidAlgorithms = published,
            RequireSignedTokens = true,
            RequireExpirationTime = true,
            ValidateLifetime = true,
            ClockSkew = ClockSkew,
        };

        TokenValidationResult result;
        try
        {
            result = await handler.ValidateTokenAsync(idToken, parameters).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or SecurityTokenException)
        {
            return Refuse($"the token was refused ({e.GetType().Name})");
        }
        if (!result.IsValid) return Refuse($"the token was refused ({result.Exception?.GetType().Name ?? "invalid"})");

        // A refreshed token may leave the nonce out, since no new one was asked for; one it carries
        // is checked all the same.
        bool nonceLeftOut = refreshed && !result.Claims.ContainsKey("nonce");
        if (!nonceLeftOut && !SignInValues.Same(Claim(result, "nonce"), expectedNonce)) return Refuse("the token carries another nonce");
        // A token made out to several parties names the one it was issued to; it must be this game.
        if (result.Claims.ContainsKey("azp") && Claim(result, "azp") != audience) return Refuse("the token was issued to another party");
        string subject = Claim(result, "sub");
        if (subject.Length == 0) return Refuse("the token names no subject");

        // An address the issuer says it has not verified is not the player's to claim.
        bool unverified = result.Claims.TryGetValue("email_verified", out var v) && v is false or "false";
        return new VerifiedIdentity(
            issuer.Issuer, subject,
            unverified ? "" : Claim(result, "email"),
            Claim(result, "name"),
            Claim(result, "picture"));
    }

    /// <summary>The issuer as the document names it, and its bare host name: one large provider
    /// writes either form into its tokens.</summary>
    private static string[] IssuerForms(string documented)
    {
        var forms = new List<string> { documented, documented.TrimEnd('/') };
        if (Uri.TryCreate(documented, UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && u.AbsolutePath == "/")
            forms.Add(u.Host);
        return forms.Distinct().ToArray();
    }

    private static string Claim(TokenValidationResult result, string name) =>
        result.Claims.TryGetValue(name, out var value) && value is string s ? s : "";

    private VerifiedIdentity? Refuse(string why)
    {
        Refused?.Invoke(why);
        Reported?.Invoke($"account sign-in refused: {why}");
        return null;
    }
}
