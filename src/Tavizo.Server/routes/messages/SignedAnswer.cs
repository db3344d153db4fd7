namespace Tavizo.Server.Routes;

/// <summary>What a sign-in or a refresh hands the game: the user, the access token and how many
/// seconds it holds, the single-use refresh token that gets the next pair, and whether the server
/// takes survival scores only with their runs (so that the game sends them so).</summary>
internal sealed record SignedAnswer(SignedUser User, string AccessToken, int ExpiresIn, string RefreshToken, bool ChecksRuns);
