namespace Tavizo.Platform;

/// <summary>What the account sign-in client is asked for: the web client id of the game at the
/// identity provider, and whether an ID token and the e-mail are wanted. <paramref name="GameLanguage"/>
/// is the player's language id, for what the browser shows at the end; 0 leaves it to the browser.</summary>
public sealed record AccountSignInConfiguration(string WebClientId, bool RequestIdToken, bool RequestEmail, int GameLanguage = 0);
