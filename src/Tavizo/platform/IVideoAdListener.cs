namespace Tavizo.Platform;

/// <summary>What the video-ad client tells about its placements.</summary>
public interface IVideoAdListener
{
    void OnVideoAdReady(string placement);
    void OnVideoAdError(string message);
    void OnVideoAdStarted(string placement);
    void OnVideoAdFinished(string placement, VideoAdResult result);
}
