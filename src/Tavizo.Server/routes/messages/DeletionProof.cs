namespace Tavizo.Server.Routes;

/// <summary>What proves an account deletion is the owner's: the password, or for an outside account
/// the ID token of a sign-in made just now, with the nonce the game asked for.</summary>
internal sealed record DeletionProof(string? Password, string? IdToken, string? Nonce);
