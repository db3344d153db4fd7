namespace Tavizo.Server.Routes;

/// <summary>The refresh token that gets the next pair; it serves once.</summary>
internal sealed record RefreshRequest(string? RefreshToken);
