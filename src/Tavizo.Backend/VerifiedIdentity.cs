namespace Tavizo.Backend;

/// <summary>Who an accepted ID token names: the account is keyed by issuer and subject; name,
/// e-mail and photo address are empty when the token carries none.</summary>
public sealed record VerifiedIdentity(string Issuer, string Subject, string Email, string DisplayName, string PhotoUrl);
