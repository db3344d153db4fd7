namespace Tavizo.Server.Routes;

/// <summary>A sign-in with an outside provider's credential: its ID token, the nonce the game asked
/// for, whether the game refreshed the token from an earlier sign-in (which may leave the nonce out),
/// and the provider's access token that opens its userinfo (none from an older game).</summary>
internal sealed record CredentialSignIn(string? IdToken, string? Nonce, bool? Refreshed, string? AccessToken);
