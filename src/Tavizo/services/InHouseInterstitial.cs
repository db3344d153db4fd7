/*
 * Carries an interstitial from loading to closing: Load starts a timed routine on the client, Show
 * spends the loaded state on one card, and Closed follows when that card ends. Destroy silences
 * whatever is still pending.
 */
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>One in-house interstitial; it loads in a short while and plays the card once.</summary>
internal sealed class InHouseInterstitial : IInterstitialAd
{
    private readonly InHouseDisplayAds client;
    private bool destroyed;
    private bool loading;

    public InHouseInterstitial(InHouseDisplayAds client) => this.client = client;

    public event Action? Loaded;
    public event Action? FailedToLoad;
    public event Action? Closed;

    public bool IsLoaded { get; private set; }

    public void Load()
    {
        if (destroyed || loading || IsLoaded) return;
        if (!client.Initialized)
        {
            FailedToLoad?.Invoke();
            return;
        }
        loading = true;
        client.StartRoutine(Loading());
    }

    private IEnumerator<Wait> Loading()
    {
        yield return Wait.ForSeconds(InHouseDisplayAds.LoadSeconds);
        loading = false;
        // Destroy leaves the routine running, so a wait already begun ends here without raising
        // Loaded.
        if (destroyed) yield break;
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void Show()
    {
        if (destroyed || !IsLoaded) return;
        // Cleared before the card opens, so another Show does nothing until a new Load has
        // finished.
        IsLoaded = false;
        InHouseAdCard.Show(client.Engine, "A short break", _ =>
        {
            if (!destroyed) Closed?.Invoke();
        });
    }

    public void Destroy()
    {
        destroyed = true;
        IsLoaded = false;
    }
}
