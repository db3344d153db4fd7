using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>The display-ad client of the desktop: its interstitials are the in-house card.</summary>
public sealed class InHouseDisplayAds : Behaviour, IDisplayAdClient
{
    public const float LoadSeconds = 1.5f;

    public bool Initialized { get; private set; }

    public void Initialize(Action onInitialized)
    {
        Initialized = true;
        onInitialized();
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new InHouseInterstitial(this);
}
