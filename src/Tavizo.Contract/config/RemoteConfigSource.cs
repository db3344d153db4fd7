namespace Tavizo.Platform;

/// <summary>Where a remote configuration value came from.</summary>
public enum RemoteConfigSource
{
    /// <summary>Neither fetched nor registered as a default: reads as empty or 0.</summary>
    Static,
    Default,
    Remote,
}
