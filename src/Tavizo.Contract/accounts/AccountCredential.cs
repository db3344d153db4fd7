namespace Tavizo.Platform;

/// <summary>A credential of an outside identity provider for the backend's sign-in: the provider's
/// signed ID token and the nonce the sign-in asked it to carry. The backend accepts it only after
/// checking the token's signature, issuer, audience, expiry and nonce. A token refreshed from an
/// earlier sign-in (<paramref name="Refreshed"/>) carries that sign-in's nonce, or none at all, as
/// OpenID Connect has refreshed tokens. <paramref name="AccessToken"/>, which came with the ID token,
/// lets the backend read the player's profile at the provider's userinfo endpoint, for providers that
/// leave e-mail, name and picture out of the ID token; empty when the provider gave none.</summary>
public sealed record AccountCredential(string IdToken, string Nonce, bool Refreshed = false, string AccessToken = "");
