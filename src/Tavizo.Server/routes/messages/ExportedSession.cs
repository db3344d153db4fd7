namespace Tavizo.Server.Routes;

/// <summary>One open session of the account.</summary>
internal sealed record ExportedSession(string CreatedAt, string ExpiresAt);
