using Tavizo.Platform;

namespace Tavizo.Backend;

/// <summary>
/// Checks an outside identity provider's ID token: its signature against the issuer's published
/// keys, then issuer, audience (the game's client id), expiry and nonce. Null when any check fails.
/// </summary>
public interface IIdTokenVerifier
{
    Task<VerifiedIdentity?> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancel);

    /// <summary>The same checks for a token the provider gave for a refresh grant, which names no new
    /// nonce: one the token carries must be the first sign-in's; a token may also carry none. A
    /// verifier that cannot tell the two apart keeps to the strict check.</summary>
    Task<VerifiedIdentity?> VerifyRefreshedAsync(string idToken, string firstNonce, CancellationToken cancel) =>
        VerifyAsync(idToken, firstNonce, cancel);

    /// <summary>The whole check of a sign-in's credential: its ID token by the rule of first or
    /// refreshed tokens, and, for a verifier that reads the provider's profile, the profile that the
    /// credential's access token opens.</summary>
    Task<VerifiedIdentity?> VerifyCredentialAsync(AccountCredential credential, CancellationToken cancel) =>
        credential.Refreshed
            ? VerifyRefreshedAsync(credential.IdToken, credential.Nonce, cancel)
            : VerifyAsync(credential.IdToken, credential.Nonce, cancel);
}
