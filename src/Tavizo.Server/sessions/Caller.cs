namespace Tavizo.Server.Sessions;

/// <summary>Who sent a request: the account of a valid access token and the session it belongs to.</summary>
internal sealed record Caller(string AccountId, string SessionId);
