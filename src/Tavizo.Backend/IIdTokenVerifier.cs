namespace Tavizo.Backend;

/// <summary>
/// Checks an outside identity provider's ID token: its signature against the issuer's published
/// keys, then issuer, audience (the game's client id), expiry and nonce. Null when any check fails.
/// </summary>
public interface IIdTokenVerifier
{
    Task<VerifiedIdentity?> VerifyAsync(string idToken, string expectedNonce, CancellationToken cancel);
}
