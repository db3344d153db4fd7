using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The video-ad client of the desktop: every placement plays the in-house card. A placement becomes
/// ready a short load after the client starts, and again a short load after each show.
/// </summary>
public sealed class InHouseVideoAds : Behaviour, IVideoAdClient
{
    public const float LoadSeconds = 3f;

    private readonly List<IVideoAdListener> listeners = new();
    private readonly Dictionary<string, double> readyAt = new(StringComparer.Ordinal);
    private double startedAt = double.PositiveInfinity;
    private InHouseAdCard? showing;

    public bool Initialized { get; private set; }

    public void AddListener(IVideoAdListener listener)
    {
        if (!listeners.Contains(listener)) listeners.Add(listener);
    }

    public void Initialize(string gameId, bool testMode)
    {
        if (Initialized) return;
        if (string.IsNullOrEmpty(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            foreach (var l in listeners.ToArray()) l.OnVideoAdError($"the game id '{gameId}' is not a number");
            return;
        }
        Initialized = true;
        startedAt = Engine.Time;
    }

    public bool IsReady(string placement)
    {
        if (!Initialized || showing != null || string.IsNullOrEmpty(placement)) return false;
        double at = readyAt.TryGetValue(placement, out double t) ? t : startedAt + LoadSeconds;
        return Engine.Time + 1e-6 >= at;
    }

    public void Show(string placement)
    {
        if (!IsReady(placement))
        {
            foreach (var l in listeners.ToArray()) l.OnVideoAdFinished(placement, VideoAdResult.Failed);
            return;
        }
        foreach (var l in listeners.ToArray()) l.OnVideoAdStarted(placement);
        showing = InHouseAdCard.Show(Engine, "Thanks for keeping the game going!", watched =>
        {
            showing = null;
            readyAt[placement] = Engine.Time + LoadSeconds;
            var result = watched ? VideoAdResult.Finished : VideoAdResult.Skipped;
            foreach (var l in listeners.ToArray()) l.OnVideoAdFinished(placement, result);
        });
    }

    /// <summary>No banner is ever shown, so there is none to hide.</summary>
    public void HideBanner(bool destroy) { }
}
