namespace Tavizo.Server.Routes;

/// <summary>The remote configuration's values by name.</summary>
internal sealed record RemoteConfig(IReadOnlyDictionary<string, string> Values);
