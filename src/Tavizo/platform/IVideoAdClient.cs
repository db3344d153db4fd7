namespace Tavizo.Platform;

/// <summary>The video-ad network: named placements that become ready over time and play full screen.
/// Listener notifications arrive on the main thread.</summary>
public interface IVideoAdClient
{
    void AddListener(IVideoAdListener listener);

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement);

    /// <summary>Plays a ready placement; the listeners hear it finish. A placement that is not ready
    /// finishes at once with <see cref="VideoAdResult.Failed"/>.</summary>
    void Show(string placement);

    void HideBanner(bool destroy);
}
