namespace Tavizo.Backend.Identity;

/// <summary>What a silent sign-in needs of an earlier one: the provider and client it was made with
/// (a grant is never sent to any other), the refresh token, and the nonce of the original sign-in,
/// which a refreshed ID token carries again when it carries one at all.</summary>
public sealed record KeptGrant(string Issuer, string ClientId, string RefreshToken, string Nonce);
