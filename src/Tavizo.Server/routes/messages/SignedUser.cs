namespace Tavizo.Server.Routes;

/// <summary>The signed-in user as the game shows it; the photo is this server's storage address of
/// its copy, or "".</summary>
internal sealed record SignedUser(string Id, string Name, string Email, string Photo);
