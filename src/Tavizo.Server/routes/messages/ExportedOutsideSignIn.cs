namespace Tavizo.Server.Routes;

/// <summary>The outside provider an account signs in with, and its subject there.</summary>
internal sealed record ExportedOutsideSignIn(string Issuer, string? Subject);
