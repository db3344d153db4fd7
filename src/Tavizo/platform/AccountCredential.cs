namespace Tavizo.Platform;

/// <summary>A credential of an outside identity provider for the backend's sign-in: the provider's
/// signed ID token and the nonce the sign-in asked it to carry. The backend accepts it only after
/// checking the token's signature, issuer, audience, expiry and nonce.</summary>
public sealed record AccountCredential(string IdToken, string Nonce);
