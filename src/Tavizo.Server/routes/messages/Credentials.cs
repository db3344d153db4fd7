namespace Tavizo.Server.Routes;

/// <summary>A sign-up's or a password sign-in's body; a missing field counts as empty.</summary>
internal sealed record Credentials(string? Email, string? Password);
