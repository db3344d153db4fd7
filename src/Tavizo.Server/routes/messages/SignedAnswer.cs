namespace Tavizo.Server.Routes;

/// <summary>What a sign-in or a refresh hands the game: the user, the access token and how many
/// seconds it holds, and the single-use refresh token that gets the next pair.</summary>
internal sealed record SignedAnswer(SignedUser User, string AccessToken, int ExpiresIn, string RefreshToken);
