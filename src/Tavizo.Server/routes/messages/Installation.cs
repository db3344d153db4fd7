namespace Tavizo.Server.Routes;

/// <summary>The installation's push token as registered.</summary>
internal sealed record Installation(string Token);
