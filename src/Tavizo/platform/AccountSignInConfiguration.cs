namespace Tavizo.Platform;

/// <summary>What the account sign-in client is asked for: the web client id of the game at the
/// identity provider, and whether an ID token and the e-mail are wanted.</summary>
public sealed record AccountSignInConfiguration(string WebClientId, bool RequestIdToken, bool RequestEmail);
