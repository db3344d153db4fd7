/*
 * Checks how VornADs chooses, shows and reloads ads, on a headless engine whose time moves only
 * when the test steps the host. The constructor builds the services, Start gives VornADs its ad
 * units and then plays a menu visit through ServeMenu, and the tests run simulated seconds up to
 * just before or just after a load or a retry is due. Some tests use the in-house clients; others
 * put in ScriptedVideos or EmptyNetwork before Start, to fix what is ready or to count requests.
 * The rule behind many of them is that VornADs.adFinished becomes true however a show ends,
 * because the caller waits for it.
 */
using System.Formats.Nrbf;
using System.Numerics;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>
/// VornADs.adFinished is static, so tests that touch it must not run side by side. xUnit runs the
/// tests of one collection one after another.
/// </summary>
[Collection(TestCollections.Game)]
public class AdsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavizo-ads-").FullName;
    private readonly Engine engine;
    private readonly HeadlessHost host;
    private readonly VornADs ads;
    private readonly List<string> opened = new();

    public AdsTests()
    {
        // Clears what an earlier test left in static state, before the engine and services are
        // built.
        Tavizo.App.GameSession.ResetProcessState();
        // Links go into a list instead of a browser, so a test can check exactly which ones were
        // opened.
        engine = new Engine(new SeededRandom(2)) { DataFolder = folder, OpenUrl = opened.Add };
        host = new HeadlessHost(engine);
        var services = ServicesBuilder.Build(engine);
        ads = services.Require<VornADs>();
        services.Require<VornLocal>().RunVornLocal(VornLocal.SettingsFileName, VornLocal.ProgressFileName);
    }

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The boot's start of the clients, then the menu's start with an ad panel.</summary>
    private void Start(string videoGameId = "1000001")
    {
        // The ids are told apart by position: the third is the video game id, and a value there
        // that is not a number keeps the video client from starting.
        ads.RunVornADs(new[] { "unit-interstitial", "unit-banner", videoGameId, "rewardedVideo", "video", "zaboBanner" });
        host.Run(3);
        ServeMenu();
    }

    /// <summary>What each start of the menu does: an ad panel placed, an interstitial asked for.</summary>
    private void ServeMenu()
    {
        var place = Ui.Rect(engine, "adPlace", null, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 1200));
        // VornADs calls this back with the parent to build under. The names given to the two
        // buttons are the ones the tests press.
        ads.ServeVornAds(parent =>
        {
            var panel = Ui.Centered(engine, "AdPanel", parent, 0, 0, 100, 100);
            var refs = panel.Add<AdReferences>();
            refs.adPhotoPlace = Ui.Image(engine, "adPhotoPlace", panel, null, 0, 0, 800, 800);
            refs.adShow = Ui.Centered(engine, "adShow", panel, 0, 0, 800, 800).Add<Button>();
            refs.adExit = Ui.Centered(engine, "adExit", panel, 400, 560, 90, 90).Add<Button>();
            return panel;
        }, place);
    }

    /// <summary>
    /// False both when no card was ever made and when the one found is already destroyed.
    /// </summary>
    private bool CardShown => engine.Find(InHouseAdCard.ObjectName) is { IsDestroyed: false };

    [Fact]
    public void Nothing_loaded_yet_the_show_counts_as_finished_at_once()
    {
        Start();
        // One second is shorter than either in-house load, so neither kind of ad is ready yet.
        host.RunSeconds(1);

        Assert.False(ads.RewardingAdAvailable());
        ads.ShowFullScreenAd(true);

        Assert.True(VornADs.adFinished);
        host.Step();
        Assert.False(CardShown);
    }

    [Fact]
    public void A_rewarded_video_ready_after_its_load_is_preferred_and_its_end_sets_adFinished()
    {
        Start();
        // By now the interstitial is loaded too, so the show below is a real choice between two
        // ready ads.
        host.RunSeconds(InHouseVideoAds.LoadSeconds + 0.1f);
        Assert.True(ads.readyInterstitial);
        Assert.True(ads.RewardingAdAvailable());

        ads.ShowFullScreenAd(true);
        host.Step();

        Assert.True(CardShown);
        Assert.False(VornADs.adFinished);
        Assert.True(ads.readyInterstitial); // the interstitial was not used
        // Nobody presses the close button: the card's own countdown ends the show, and the extra
        // second is only a margin.
        Assert.True(host.RunUntil(() => VornADs.adFinished, InHouseAdCard.CountdownSeconds + 1));
        host.Step();
        Assert.False(CardShown);
    }

    [Fact]
    public void Only_the_interstitial_loaded_it_is_shown_and_the_next_one_is_ready_after_the_pause_and_a_load()
    {
        Start(videoGameId: "not a number"); // the video client never starts
        host.RunSeconds(InHouseDisplayAds.LoadSeconds + 0.1f);
        Assert.True(ads.RewardingAdAvailable());

        ads.ShowFullScreenAd(true);
        Assert.False(ads.readyInterstitial);
        host.Press(InHouseAdCard.CloseButtonName);
        host.Step();
        Assert.True(VornADs.adFinished);

        // The next interstitial needs the pause and then a full load. At 0.1 seconds before that
        // sum it must not be ready, and 0.2 seconds later it must be.
        host.RunSeconds(VornADs.InterstitialRetrySeconds + InHouseDisplayAds.LoadSeconds - 0.1f);
        Assert.False(ads.readyInterstitial);
        host.RunSeconds(0.2f);
        Assert.True(ads.readyInterstitial);
    }

    [Fact]
    public void A_network_without_ads_is_asked_again_every_two_seconds()
    {
        var network = new EmptyNetwork();
        ads.DisplayClient = network;
        Start(videoGameId: "not a number");
        Assert.Equal(1, network.Requests);

        // With requests at about 0, 2, 4 and 6 seconds, the count is 1 after 1.9 seconds, 2 after
        // 2.1 and 4 after 6.1.
        host.RunSeconds(1.9f);
        Assert.Equal(1, network.Requests);
        host.RunSeconds(0.2f);
        Assert.Equal(2, network.Requests);
        host.RunSeconds(4f);
        Assert.Equal(4, network.Requests);
        Assert.All(network.LiveAtRequest, live => Assert.Equal(0, live)); // each one released before the next

        Assert.False(ads.RewardingAdAvailable());
        ads.ShowFullScreenAd(true);
        Assert.True(VornADs.adFinished);
    }

    /// <summary>
    /// Closed after one second the show counts as skipped. In the second case the countdown has run
    /// out by itself, so the button is not pressed.
    /// </summary>
    [Theory]
    [InlineData(1f, VideoAdResult.Skipped)]
    [InlineData(InHouseAdCard.CountdownSeconds + 0.1f, VideoAdResult.Finished)]
    public void The_cards_close_button_ends_the_show(float closeAfter, VideoAdResult result)
    {
        var video = engine.Find(ServicesBuilder.ObjectName)!.Require<InHouseVideoAds>();
        var heard = new Listener();
        video.AddListener(heard);
        video.Initialize("1000001", testMode: false);
        host.RunSeconds(InHouseVideoAds.LoadSeconds);

        video.Show("rewardedVideo");
        host.RunSeconds(closeAfter);
        if (result == VideoAdResult.Skipped)
        {
            Assert.True(CardShown);
            host.Press(InHouseAdCard.CloseButtonName);
            host.Step();
        }

        // Comparing the whole list also catches an end that is reported twice.
        Assert.Equal(new[] { ("rewardedVideo", result) }, heard.Finished);
        // The card is looked for one frame after the end was reported, not in the same frame.
        host.Step();
        Assert.False(CardShown);
        Assert.False(video.IsReady("rewardedVideo")); // loading the next one
    }

    [Fact]
    public void Each_reveal_of_the_promotional_ad_counts_and_is_saved_and_only_web_links_open()
    {
        Start();
        var player = engine.Find(ServicesBuilder.ObjectName)!.Require<VornContainer>();
        // Starting from 2 rather than 0 shows that reveals add to the stored count: two of them
        // give 4.
        player.SetAdCounter(2);
        var picture = new Sprite("promo", Vector2.One, () => new Bitmap(1, 1));
        ads.SetVornAdProperties(true, picture, "https://promo.example.org");
        Assert.True(ads.CheckVornAdStatus());

        ads.ShowVornInGameAd();
        ads.CloseVornAd();
        ads.ShowVornInGameAd();

        Assert.Equal(4, player.GetAdCounter());
        // Read back from the settings file itself, because the count in memory would be right even
        // if nothing had been saved.
        var record = (ClassRecord)NrbfDecoder.Decode(File.OpenRead(Path.Join(folder, VornLocal.SettingsFileName)));
        Assert.Equal(4, record.GetInt32("vsv04"));
        Assert.True(engine.Find("AdPanel")!.ActiveSelf);
        Assert.Same(picture, engine.Find("adPhotoPlace")!.Require<ScreenImage>().Sprite);

        host.Press("adShow");
        host.Step();
        Assert.Equal(new[] { "https://promo.example.org" }, opened);
        Assert.True(engine.Find("AdPanel")!.ActiveSelf);

        // Neither a file link nor a click with the ad switched off may open anything, so the list
        // still holds only the first link.
        ads.SetVornAdProperties(true, picture, "file:///etc/passwd");
        ads.ClickVornAd();
        ads.SetVornAdProperties(false, null, "");
        ads.ClickVornAd();
        Assert.Single(opened);
        host.Press("adExit");
        host.Step();
        Assert.False(engine.Find("AdPanel")!.ActiveSelf);
    }

    [Fact]
    public void Each_menu_visit_replaces_the_interstitial_and_its_waiting_retry()
    {
        var network = new EmptyNetwork();
        ads.DisplayClient = network;
        Start(videoGameId: "not a number");
        // The visits fall at about 0, 1 and 2 seconds, which makes three requests. Each visit
        // comes before the retry of the one before it has run its two seconds.
        host.RunSeconds(1f);
        ServeMenu();
        host.RunSeconds(1f);
        ServeMenu();
        Assert.Equal(3, network.Requests);

        // One retry chain, from the last visit: one request every two seconds.
        host.RunSeconds(2 * VornADs.InterstitialRetrySeconds + 0.1f);
        // Three requests from the visits and two from the last visit's retries, at 2 and 4
        // seconds. A retry chain left over from an earlier visit would push the count past 5.
        Assert.Equal(5, network.Requests);
        Assert.All(network.LiveAtRequest, live => Assert.Equal(0, live));
    }

    [Fact]
    public void An_interstitial_replaced_before_its_load_ended_does_not_count_as_ready()
    {
        Start(videoGameId: "not a number");
        host.RunSeconds(1f);
        ServeMenu();
        // The first interstitial would now be 0.1 seconds past its load, while its replacement
        // still lacks 0.9 seconds. The further second run below brings the replacement to ready.
        host.RunSeconds(InHouseDisplayAds.LoadSeconds - 1f + 0.1f); // the first one's load is over

        Assert.False(ads.RewardingAdAvailable());
        ads.ShowFullScreenAd(true);
        Assert.True(VornADs.adFinished); // nothing to show: finished at once rather than never
        host.RunSeconds(1f);
        Assert.True(ads.RewardingAdAvailable());
    }

    /// <summary>
    /// With both placements ready the rewarded one is shown, and the plain one only when it is
    /// alone. The three results together show that a skipped or failed video also releases the
    /// caller.
    /// </summary>
    [Theory]
    [InlineData(true, true, VideoAdResult.Finished, "rewardedVideo")]
    [InlineData(false, true, VideoAdResult.Skipped, "video")]
    [InlineData(true, false, VideoAdResult.Failed, "rewardedVideo")]
    public void The_rewarded_video_comes_before_the_plain_one_and_any_end_lets_the_caller_go_on(
        bool rewardedReady, bool videoReady, VideoAdResult result, string shown)
    {
        var videos = new ScriptedVideos { Result = result };
        if (rewardedReady) videos.Ready.Add("rewardedVideo");
        if (videoReady) videos.Ready.Add("video");
        ads.VideoClient = videos;
        Start();

        ads.ShowFullScreenAd(true);

        Assert.Equal(new[] { shown }, videos.Shown);
        Assert.True(VornADs.adFinished);
    }

    /// <summary>
    /// Keeps only the ends of shows, in the order they were reported.
    /// </summary>
    private sealed class Listener : IVideoAdListener
    {
        public readonly List<(string, VideoAdResult)> Finished = new();
        public void OnVideoAdReady(string placement) { }
        public void OnVideoAdError(string message) { }
        public void OnVideoAdStarted(string placement) { }
        public void OnVideoAdFinished(string placement, VideoAdResult result) => Finished.Add((placement, result));
    }

    /// <summary>A video-ad client whose ready placements are set by the test; a show ends at once.</summary>
    private sealed class ScriptedVideos : IVideoAdClient
    {
        public readonly HashSet<string> Ready = new();
        public readonly List<string> Shown = new();
        public VideoAdResult Result;
        private readonly List<IVideoAdListener> listeners = new();
        public void AddListener(IVideoAdListener listener) => listeners.Add(listener);
        /// <summary>
        /// Does nothing, since readiness here depends on the Ready set alone and not on starting or
        /// on time.
        /// </summary>
        public void Initialize(string gameId, bool testMode) { }
        public bool IsReady(string placement) => Ready.Contains(placement);
        public void HideBanner(bool destroy) { }

        /// <summary>
        /// Reports the end to its listeners before it returns, so a test can check adFinished
        /// without stepping a frame.
        /// </summary>
        public void Show(string placement)
        {
            Shown.Add(placement);
            foreach (var l in listeners) l.OnVideoAdFinished(placement, Result);
        }
    }

    /// <summary>A display-ad network with nothing to give: every load fails at once.</summary>
    private sealed class EmptyNetwork : IDisplayAdClient
    {
        /// <summary>
        /// Requests minus Destroyed is the number of interstitials still alive.
        /// </summary>
        public int Requests, Destroyed;
        public readonly List<int> LiveAtRequest = new();
        public void Initialize(Action onInitialized) => onInitialized();

        public IInterstitialAd CreateInterstitial(string adUnitId)
        {
            // Taken before the new ad is counted, so 0 means that the earlier ones were all
            // released. With 3 made and 2 destroyed, the fourth request would record 1. An ad
            // destroyed twice would give -1 and fail the same check.
            LiveAtRequest.Add(Requests - Destroyed);
            Requests++;
            return new Nothing(this);
        }

        private sealed class Nothing(EmptyNetwork network) : IInterstitialAd
        {
            public event Action? Loaded { add { } remove { } }
            public event Action? FailedToLoad;
            public event Action? Closed { add { } remove { } }
            public bool IsLoaded => false;
            /// <summary>
            /// Fails inside the call itself, so the handler must be attached before Load, or the
            /// failure goes unheard.
            /// </summary>
            public void Load() => FailedToLoad?.Invoke();
            public void Show() { }
            public void Destroy() => network.Destroyed++;
        }
    }
}
