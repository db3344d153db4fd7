using Tavizo.Platform;

namespace Tavizo.Backend;

/// <summary>The three sets of a remote configuration client: the registered defaults, the values
/// fetched and waiting, and the active ones that reads see. Safe on any thread.</summary>
internal sealed class RemoteConfigSets
{
    private readonly object gate = new();
    private Dictionary<string, string> defaults = new();
    private Dictionary<string, string>? active, fetched;
    private DateTime fetchedAt = DateTime.MinValue;

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (RemoteConfigValue.TextOf(value) is string text) d[key] = text;
        lock (gate) defaults = d;
    }

    /// <summary>An operation already done when values were fetched less than <paramref name="cacheExpiration"/>
    /// ago, so that a fetch within the cache's time asks nothing of the store; null when a fetch is due.</summary>
    public PendingOperation? DoneIfFresh(TimeSpan cacheExpiration, DateTime now)
    {
        bool fresh;
        lock (gate) fresh = (active != null || fetched != null) && now - fetchedAt < cacheExpiration;
        return fresh ? PendingOperation.Completed() : null;
    }

    public void Fetched(Dictionary<string, string> values, DateTime now)
    {
        lock (gate)
        {
            fetched = values;
            fetchedAt = now;
        }
    }

    public PendingOperation Activate()
    {
        lock (gate)
            if (fetched != null)
            {
                active = fetched;
                fetched = null;
            }
        return PendingOperation.Completed();
    }

    public RemoteConfigValue Get(string key)
    {
        lock (gate)
        {
            if (active != null && active.TryGetValue(key, out var remote)) return new RemoteConfigValue(remote, RemoteConfigSource.Remote);
            if (defaults.TryGetValue(key, out var fallback)) return new RemoteConfigValue(fallback, RemoteConfigSource.Default);
            return new RemoteConfigValue(null, RemoteConfigSource.Static);
        }
    }
}
