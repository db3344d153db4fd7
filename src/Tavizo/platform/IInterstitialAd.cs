namespace Tavizo.Platform;

/// <summary>One interstitial of the display-ad client. Its notifications arrive on the main thread.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action? FailedToLoad;
    /// <summary>The player has left the shown ad.</summary>
    event Action? Closed;

    /// <summary>Starts loading; ends in <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load();

    bool IsLoaded { get; }

    /// <summary>Shows the loaded ad full screen; without one, nothing happens.</summary>
    void Show();

    /// <summary>Releases the ad; no notification follows.</summary>
    void Destroy();
}
