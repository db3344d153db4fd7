namespace Tavizo.Platform;

/// <summary>
/// The cloud backend's remote configuration: values set for every installation. A fetch brings the
/// newest values into a waiting set; activating makes that set the one that reads see. A key with no
/// active value reads as its registered default.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Registers the value each key reads as until a fetched value for it is active.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Starts fetching; values younger than <paramref name="cacheExpiration"/> are not fetched again.</summary>
    PendingOperation Fetch(TimeSpan cacheExpiration);

    /// <summary>Makes the values fetched so far the active ones; with none fetched, nothing changes.</summary>
    PendingOperation ActivateFetched();

    RemoteConfigValue GetValue(string key);
}
