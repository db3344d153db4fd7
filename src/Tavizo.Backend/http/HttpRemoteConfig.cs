using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>The remote configuration of a server: fetched on this client's queue into a waiting set,
/// which activating makes the one that reads see; registered defaults stand in for missing keys.</summary>
public sealed class HttpRemoteConfig : IRemoteConfigClient
{
    private readonly HttpSession session;
    private readonly object gate = new();
    private Dictionary<string, string> defaults = new();
    private Dictionary<string, string>? active, fetched;
    private DateTime fetchedAt = DateTime.MinValue;

    internal HttpRemoteConfig(HttpSession session) => this.session = session;

    public SerialQueue Queue { get; } = new();

    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values)
            if (RemoteConfigValue.TextOf(value) is string text) d[key] = text;
        lock (gate) defaults = d;
    }

    public PendingOperation Fetch(TimeSpan cacheExpiration)
    {
        var op = new PendingOperation();
        lock (gate)
            if ((active != null || fetched != null) && UtcNow() - fetchedAt < cacheExpiration)
            {
                op.Complete();
                return op;
            }
        Queue.Post(() =>
        {
            var answer = session.Get("v1/config", authorized: false);
            if (!answer.Ok || answer.Body.ValueKind != JsonValueKind.Object || !answer.Body.TryGetProperty("values", out var v) || v.ValueKind != JsonValueKind.Object)
            {
                op.Fail(answer.Ok ? "The server's configuration could not be read." : answer.Error);
                return;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in v.EnumerateObject()) values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            lock (gate)
            {
                fetched = values;
                fetchedAt = UtcNow();
            }
            op.Complete();
        });
        return op;
    }

    public PendingOperation ActivateFetched()
    {
        lock (gate)
            if (fetched != null)
            {
                active = fetched;
                fetched = null;
            }
        return PendingOperation.Completed();
    }

    public RemoteConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active != null && active.TryGetValue(key, out var remote)) return new RemoteConfigValue(remote, RemoteConfigSource.Remote);
            if (defaults.TryGetValue(key, out var fallback)) return new RemoteConfigValue(fallback, RemoteConfigSource.Default);
            return new RemoteConfigValue(null, RemoteConfigSource.Static);
        }
    }
}
