using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The advertising service on the services object: full-screen ads the player asks for in return for
/// a reward (a rewarded video first, a plain video next, an interstitial last), and the in-house
/// promotional ad that the menu's bell reveals.
/// </summary>
public sealed class VornADs : Behaviour, IVideoAdListener
{
    /// <summary>Becomes true once a full-screen ad has ended, was skipped, or none could be shown.
    /// Callers clear it before asking for a show, then poll it.</summary>
    public static bool adFinished;

    public const float InterstitialRetrySeconds = 2f;

    public VornContainer? dataScript;
    public Sprite? vornInGameAd;
    public SceneObject? vornAdObject;
    public IInterstitialAd? interstitial;
    public bool vornAdAvailable;
    public bool readyInterstitial;
    public string vornAdLink = "";
    public string gInterstitial = "";
    public string gBanner = "";
    public string uRewarded = "";
    public string uVideo = "";
    public string uBanner = "";
    public ScreenImage? vornAdPlaceholder;

    private IDisplayAdClient? displayClient;
    private IVideoAdClient? videoClient;
    private TimedRoutine? interstitialRetry;

    /// <summary>The display-ad client; by default the one on the services object.</summary>
    public IDisplayAdClient? DisplayClient
    {
        get => displayClient ??= FindOnObject<IDisplayAdClient>();
        set => displayClient = value;
    }

    /// <summary>The video-ad client; by default the one on the services object.</summary>
    public IVideoAdClient? VideoClient
    {
        get => videoClient ??= FindOnObject<IVideoAdClient>();
        set => videoClient = value;
    }

    // ---- start-up ----

    /// <summary>Interstitial unit, banner unit, video game id, rewarded, plain video and banner placements.</summary>
    public void RunVornADs(IReadOnlyList<string> vornAdsIDs) => StartRoutine(VornADsInitializer(vornAdsIDs));

    private IEnumerator<Wait> VornADsInitializer(IReadOnlyList<string> adsIDs)
    {
        string Id(int i) => i < adsIDs.Count ? adsIDs[i] ?? "" : "";
        dataScript = Get<VornContainer>();
        yield return Wait.NextFrame;
        gInterstitial = Id(0);
        gBanner = Id(1);
        DisplayClient?.Initialize(static () => { });
        yield return Wait.NextFrame;
        uRewarded = Id(3);
        uVideo = Id(4);
        uBanner = Id(5);
        VideoClient?.AddListener(this);
        VideoClient?.Initialize(Id(2), testMode: false);
    }

    /// <summary>Menu start-up: places the promotional ad panel (hidden), hides the video banner and
    /// asks for the first interstitial.</summary>
    public void ServeVornAds(Func<SceneObject, SceneObject> vornAdPrefab, SceneObject vornAdPlace)
    {
        var panel = vornAdPrefab(vornAdPlace);
        if (panel.Get<LayoutRect>() is { } rect)
        {
            rect.Anchor = new System.Numerics.Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
            rect.Scale = 1;
            if (vornAdPlace.Get<LayoutRect>() is { } place) rect.Size = place.Size;
        }
        panel.SetActive(false);
        vornAdObject = panel;
        if (panel.Get<AdReferences>() is { } refs)
        {
            if (refs.adShow != null) refs.adShow.OnClick = ClickVornAd;
            if (refs.adExit != null) refs.adExit.OnClick = CloseVornAd;
            vornAdPlaceholder = refs.adPhotoPlace;
        }
        VideoClient?.HideBanner(destroy: true);
        RequestInterstitial();
    }

    // ---- the interstitial cycle ----

    /// <summary>Asks for a fresh interstitial. There is one at a time: the one before is released
    /// (each menu start asks again), and a retry that was waiting is replaced by this request.</summary>
    public void RequestInterstitial()
    {
        interstitialRetry?.Stop();
        interstitialRetry = null;
        ReleaseInterstitial();
        readyInterstitial = false;
        if (DisplayClient is not { } client) return;
        interstitial = client.CreateInterstitial(gInterstitial);
        interstitial.Loaded += InterstitialLoaded;
        interstitial.FailedToLoad += InterstitialFailed;
        interstitial.Closed += InterstitialClosed;
        interstitial.Load();
    }

    private void InterstitialLoaded() => readyInterstitial = true;

    private void InterstitialFailed() => interstitialRetry = StartRoutine(ResetInterstitial());

    private void InterstitialClosed()
    {
        adFinished = true;
        interstitialRetry = StartRoutine(ResetInterstitial());
    }

    private IEnumerator<Wait> ResetInterstitial()
    {
        yield return Wait.NextFrame;
        ReleaseInterstitial();
        // An ad network with nothing to give is asked again, for as long as the game runs.
        yield return Wait.ForSeconds(InterstitialRetrySeconds);
        interstitialRetry = null;
        RequestInterstitial();
    }

    private void ReleaseInterstitial()
    {
        readyInterstitial = false;
        if (interstitial == null) return;
        interstitial.Loaded -= InterstitialLoaded;
        interstitial.FailedToLoad -= InterstitialFailed;
        interstitial.Closed -= InterstitialClosed;
        interstitial.Destroy();
        interstitial = null;
    }

    // ---- full-screen ads for a reward ----

    public bool RewardingAdAvailable()
    {
        // Both placements are asked, so that the client knows both are wanted.
        bool rewarded = VideoReady(uRewarded);
        bool video = VideoReady(uVideo);
        return rewarded || video || readyInterstitial;
    }

    /// <summary>Shows the best ad there is; with none, the ad counts as finished at once.</summary>
    public void ShowFullScreenAd(bool rewardPlayer)
    {
        if (VideoReady(uRewarded)) VideoClient!.Show(uRewarded);
        else if (VideoReady(uVideo)) VideoClient!.Show(uVideo);
        else if (!readyInterstitial || interstitial is not { IsLoaded: true }) adFinished = true;
        else
        {
            readyInterstitial = false;
            interstitial.Show();
        }
    }

    private bool VideoReady(string placement) => VideoClient?.IsReady(placement) ?? false;

    public void OnVideoAdReady(string placement) { }
    public void OnVideoAdError(string message) { }
    public void OnVideoAdStarted(string placement) { }

    /// <summary>Whether watched, skipped or failed, the caller goes on.</summary>
    public void OnVideoAdFinished(string placement, VideoAdResult result) => adFinished = true;

    /// <summary>No banner is ever requested, so there is none to switch.</summary>
    public void ShowBannerAd(bool turnBannerOn) { }

    // ---- the promotional ad ----

    public void SetVornAdProperties(bool available, Sprite? photo, string? adLink)
    {
        vornInGameAd = photo;
        vornAdAvailable = available;
        vornAdLink = adLink ?? "";
    }

    public bool CheckVornAdStatus() => vornAdAvailable;

    /// <summary>The bell: every reveal counts against the campaign's limit and is saved at once.</summary>
    public void ShowVornInGameAd()
    {
        dataScript ??= Get<VornContainer>();
        if (dataScript != null)
        {
            dataScript.SetAdCounter(dataScript.GetAdCounter() + 1);
            Get<VornLocal>()?.VornLocalSave(false);
        }
        if (vornAdPlaceholder != null) vornAdPlaceholder.Sprite = vornInGameAd;
        vornAdObject?.SetActive(true);
    }

    /// <summary>The link comes from the remote configuration, so only a web address goes to the system's opener.</summary>
    public void ClickVornAd()
    {
        if (GameSettings.IsWebAddress(vornAdLink)) Engine.OpenUrl(vornAdLink);
    }

    public void CloseVornAd() => vornAdObject?.SetActive(false);

    private T? FindOnObject<T>() where T : class
    {
        foreach (var c in Object.Components)
            if (c is T t) return t;
        return null;
    }
}
