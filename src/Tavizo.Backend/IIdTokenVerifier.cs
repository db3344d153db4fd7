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
}
