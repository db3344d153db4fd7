/*
 * Turns the `values` object of the server's answer into text by key and hands it to
 * `RemoteConfigSets`, which defaults, activation and reads also go through. A fetch's request and
 * storing run on the queue, the other calls on their caller's thread.
 */
using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>The remote configuration of a server: fetched on this client's queue into a waiting set,
/// which activating makes the one that reads see; registered defaults stand in for missing keys.</summary>
public sealed class HttpRemoteConfig : IRemoteConfigClient
{
    private readonly HttpSession session;
    private readonly RemoteConfigSets sets = new();

    internal HttpRemoteConfig(HttpSession session) => this.session = session;

    public SerialQueue Queue { get; } = new();

    /// <summary>
    /// Both the freshness test and the time given to a fetched set come from this clock.
    /// </summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => sets.SetDefaults(defaults);

    public PendingOperation Fetch(TimeSpan cacheExpiration)
    {
        if (sets.DoneIfFresh(cacheExpiration, UtcNow()) is { } cached) return cached;
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            var answer = session.Get("v1/config", authorized: false);
            if (!answer.Ok || answer.Body.ValueKind != JsonValueKind.Object || !answer.Body.TryGetProperty("values", out var v) || v.ValueKind != JsonValueKind.Object)
            {
                // A 200 of the wrong shape needs its own text, since `Error` would say only "The
                // server answered 200 OK."
                op.Fail(answer.Ok ? "The server's configuration could not be read." : answer.Error);
                return;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            // Strings lose their quotes and other values keep their JSON text: 1.50 stays "1.50",
            // null becomes "null".
            foreach (var p in v.EnumerateObject()) values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            // Stored before completing, so that a completion that activates finds these values.
            sets.Fetched(values, UtcNow());
            op.Complete();
        });
        return op;
    }

    public PendingOperation ActivateFetched() => sets.Activate();

    public RemoteConfigValue GetValue(string key) => sets.Get(key);
}
