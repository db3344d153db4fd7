namespace Tavizo.Platform;

/// <summary>The display-ad network: full-screen interstitials.</summary>
public interface IDisplayAdClient
{
    void Initialize(Action onInitialized);

    /// <summary>A new interstitial for the ad unit; it loads only when asked.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
}
