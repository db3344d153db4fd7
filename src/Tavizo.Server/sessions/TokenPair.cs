namespace Tavizo.Server.Sessions;

/// <summary>What a sign-in or refresh hands the game: the access token, how long it holds, and the
/// single-use refresh token that gets the next pair.</summary>
internal sealed record TokenPair(string AccessToken, int ExpiresIn, string RefreshToken);
