using System.Security.Claims;
using Duende.IdentityModel.OidcClient;
using Duende.IdentityModel.OidcClient.Results;
using Microsoft.IdentityModel.JsonWebTokens;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The checks of one sign-in's tokens, made as the backend makes them (<see cref="OpenIdTokenVerifier"/>),
/// in the library's place for its ID-token check: the published asymmetric algorithms only, a key id
/// asked for again after a key change, the issuer's forms, the nonce of this sign-in (which the library
/// neither sends nor checks), a refreshed token's leave to omit it, and the authorised party; then the
/// profile at userinfo, whose subject must be the token's. Why it refused is kept for the player's report.
/// </summary>
public sealed class IdTokenCheck : IIdentityTokenValidator
{
    private readonly OpenIdTokenVerifier verifier;
    private readonly string nonce;
    private readonly bool refreshed;

    public IdTokenCheck(OpenIdIssuer issuer, string clientId, string nonce, bool refreshed)
    {
        verifier = new OpenIdTokenVerifier(issuer, clientId) { Refused = why => Refusal = why };
        this.nonce = nonce;
        this.refreshed = refreshed;
    }

    /// <summary>The identity of the ID token that passed, or null.</summary>
    public VerifiedIdentity? Identity { get; private set; }

    /// <summary>Why the latest check refused, or null.</summary>
    public string? Refusal { get; private set; }

    public async Task<IdentityTokenValidationResult> ValidateAsync(string identityToken, OidcClientOptions options, CancellationToken cancellationToken)
    {
        Identity = await verifier.VerifyAsync(identityToken, nonce, refreshed, cancellationToken).ConfigureAwait(false);
        if (Identity == null)
            return new IdentityTokenValidationResult { Error = "the ID token was refused", ErrorDescription = Refusal };
        // Checked: its claims are the library's user, its algorithm the one at_hash is checked with.
        var token = new JsonWebToken(identityToken);
        return new IdentityTokenValidationResult
        {
            User = new ClaimsPrincipal(new ClaimsIdentity(token.Claims, "oidc", "name", "role")),
            SignatureAlgorithm = token.Alg,
        };
    }

    /// <summary>After the ID token passed: the profile at userinfo, read with the access token; false
    /// (with <see cref="Refusal"/>) when userinfo refuses the sign-in.</summary>
    public async Task<bool> UserInfoAsync(string accessToken, CancellationToken cancel)
    {
        if (Identity == null) return false;
        if (accessToken.Length == 0) return true;
        return await verifier.WithUserInfoAsync(Identity, accessToken, cancel).ConfigureAwait(false) != null;
    }
}
