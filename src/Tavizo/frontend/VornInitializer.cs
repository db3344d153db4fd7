using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// The boot scene's controller. It reads the settings file, places the boot screen of the player's
/// language, starts the services one after another, fetches the remote configuration (version check
/// and promotional ad), signs a returning player in, loads the progress and opens the menu. Every
/// failure on the way ends in one of three boxes: hard error (Retry, Exit), soft error (Retry,
/// Continue) and update (Update, Exit).
/// </summary>
public sealed class VornInitializer : Behaviour, IBootController, IProfileStatusReceiver
{
    /// <summary>The value every remote number holds until a fetch has brought the real one.</summary>
    public const int NotFetched = -1;

    // ---- set in the scene ----

    public VornContainer? dataScript;
    public SoundClip? errorSound;
    /// <summary>The language menu fields and the language templates.</summary>
    public LanguageMenu languages = new();

    // ---- configuration ----

    private readonly float aNDGameVer = 0.1f;
    private readonly float iOSGameVer = 0.1f;
    private string aNDGameLink = "";
    private readonly string vornFileName = VornLocal.SettingsFileName;
    private readonly string gameFileName = VornLocal.ProgressFileName;
    private string gameStorageID = "";
    private string googleSignInID = "";
    private string aNDInterstitial = "";
    private string aNDBanner = "";
    private string aNDVideoAdsID = "";
    /// <summary>The video placements: rewarded, plain, banner.</summary>
    public const string RewardedPlacement = "rewardedVideo";
    public const string VideoPlacement = "video";
    public const string BannerPlacement = "zaboBanner";

    /// <summary>What the ad service starts with: the installation's ad units, then the video placements.</summary>
    public static string[] AdIdentifiers(string interstitial, string banner, string videoGameId) =>
        new[] { interstitial, banner, videoGameId, RewardedPlacement, VideoPlacement, BannerPlacement };

    /// <summary>This build's version numbers; only the Android one is compared with the remote one.</summary>
    public (float Android, float IOS) AppVersions => (aNDGameVer, iOSGameVer);

    /// <summary>The installation's settings; by default those of the data folder.</summary>
    public GameSettings? Settings { get; set; }

    // ---- handed over by the boot screen's binder ----

    public SceneObject? loadingBox;
    public SceneObject? errorBox;
    public Button? er1_Retry;
    public Button? er1_Exit;
    public SceneObject? softErrorBox;
    public Button? er2_Retry;
    public Button? er2_Continue;
    public SceneObject? updateGameBox;
    public Button? er3_Update;
    public Button? er3_Exit;

    // ---- run state ----

    public int errorKey;
    public bool needToSave;
    public bool playerIsNew;
    public int adCounter;
    public string adImageName = "";
    public string adLinkaND = "";
    public string adLinkiOS = "";
    public AudioSource? soundPlayer;
    public VornADs? adsScript;
    public IAdImageSource? storageScript;
    public IProfileSource? databaseScript;
    public VornLocal? localScript;
    public ISilentSignIn? authScript;
    private IRemoteConfigClient? remoteConfig;

    /// <summary>The remote version read at this start, for the update box's owner and for tests.</summary>
    public float RemoteGameVersion { get; private set; } = NotFetched;

    /// <summary>The defaults registered before the first fetch: what a key reads as while nothing has arrived.</summary>
    public static readonly IReadOnlyDictionary<string, object> RemoteDefaults = new Dictionary<string, object>
    {
        ["aNDGameVer"] = NotFetched,
        ["iOSGameVer"] = NotFetched,
        ["AdCounter"] = NotFetched,
        ["AdImageName"] = "",
        ["AdLinkaND"] = "",
        ["AdLinkiOS"] = "",
    };

    public const float FetchWaitSeconds = 2f;

    protected override void Start() => StartRoutine(LanguageSelector());

    /// <summary>The device's back key quits from any moment of the boot.</summary>
    protected override void Update()
    {
        if (Engine.BackPressed) CloseTheGame();
    }

    // ---- first part: the settings file and the boot screen ----

    private IEnumerator<Wait> LanguageSelector()
    {
        yield return Wait.NextFrame;
        var services = ServicesObject();
        localScript = services?.Get<VornLocal>();
        dataScript ??= services?.Get<VornContainer>();
        soundPlayer = Get<AudioSource>() ?? Object.Add<AudioSource>();
        if (Settings == null)
        {
            Settings = GameSettings.Load(Engine.DataFolder, out string? problem);
            if (problem != null) Engine.Trace(problem);
        }
        var s = Settings;
        aNDGameLink = s.StorePageUrl;
        gameStorageID = s.StorageBucketUrl;
        googleSignInID = s.SignInClientId;
        aNDInterstitial = s.InterstitialAdUnitId;
        aNDBanner = s.BannerAdUnitId;
        aNDVideoAdsID = s.VideoAdsGameId;
        yield return Wait.NextFrame;
        // Keeping the screen awake is a phone's setting; the desktop host has none to change.
        yield return Wait.NextFrame;
        if (localScript == null || dataScript == null)
            throw new InvalidOperationException("the boot scene needs the services object with the player data and the local save service");
        localScript.RunVornLocal(vornFileName, gameFileName);
        yield return Wait.NextFrame;
        // Calls back VornFileCheck at once.
        localScript.VornLocalLoad();
    }

    public void VornFileCheck(bool status)
    {
        playerIsNew = !status;
        if (playerIsNew) dataScript!.SetGameLanguage(1);
        MenuLocalization();
    }

    /// <summary>Places the boot screen of the player's language; its binder goes on with
    /// <see cref="PrepareVornServices"/>. The boot's language menu is never shown.</summary>
    public void MenuLocalization()
    {
        languages.languageMenu?.SetActive(false);
        languages.PlaceTemplate(Engine, dataScript!.GetGameLanguage());
    }

    public void LanguageSwitch(int langID) => languages.LanguageSwitch(dataScript!, langID);

    public void PrepareVornServices() => StartRoutine(VornServicesInitializer());

    // ---- the services ----

    private IEnumerator<Wait> VornServicesInitializer()
    {
        yield return Wait.NextFrame;
        if (er1_Retry != null) er1_Retry.OnClick = ErrorProcessing;
        if (er2_Retry != null) er2_Retry.OnClick = ErrorProcessing;
        if (er1_Exit != null) er1_Exit.OnClick = CloseTheGame;
        if (er3_Exit != null) er3_Exit.OnClick = CloseTheGame;
        if (er2_Continue != null) er2_Continue.OnClick = SoftErrorProcessing;
        if (er3_Update != null) er3_Update.OnClick = VisitGameStore;
        yield return Wait.ForSeconds(0.5f);

        var services = ServicesObject();
        // Services set beforehand (a test's doubles) are kept; the rest are those of the services object.
        adsScript ??= services?.Get<VornADs>();
        storageScript ??= FindOn<IAdImageSource>(services);
        databaseScript ??= FindOn<IProfileSource>(services);
        authScript ??= FindOn<ISilentSignIn>(services);
        remoteConfig = services?.Get<CloudBackend>()?.RemoteConfig;
        if (services?.Get<AudioSource>() is { } music) DataHolder.musicPlayer = music;
        yield return Wait.NextFrame;

        errorKey = 0;
        needToSave = false;
        Show(loadingBox);
        // The decoder answers the boot until the menu names itself.
        services?.Get<VornDecoder>()?.SetResultsDestination(this, null, 0, 0, null);
        yield return Wait.NextFrame;

        remoteConfig?.SetDefaults(RemoteDefaults);
        yield return Wait.NextFrame;

        authScript?.RunVornAuth(googleSignInID);
        yield return Wait.ForSeconds(1f);
        services?.Get<VornDatabase>()?.RunVornDatabase();
        yield return Wait.ForSeconds(0.5f);
        adsScript?.RunVornADs(AdIdentifiers(aNDInterstitial, aNDBanner, aNDVideoAdsID));
        yield return Wait.ForSeconds(0.5f);
        storageScript?.RunVornStorage(gameStorageID);
        yield return Wait.ForSeconds(0.5f);
        yield return Wait.ForSeconds(1f);
        StartRoutine(GetRemoteData());
    }

    // ---- remote configuration and version check ----

    private IEnumerator<Wait> GetRemoteData()
    {
        yield return Wait.NextFrame;
        Show(loadingBox);
        adImageName = adLinkaND = adLinkiOS = "";
        yield return Wait.NextFrame;

        // The fetch is given a fixed time; whatever has arrived by then is what counts.
        var fetch = remoteConfig?.Fetch(TimeSpan.Zero);
        yield return Wait.ForSeconds(FetchWaitSeconds);
        // The box says only that there is no connection; the play-test trace says why.
        if (fetch is { Status: PendingOperation.Failed, Error: { } why }) Engine.Trace(why);
        remoteConfig?.ActivateFetched();
        yield return Wait.ForSeconds(1f);

        float androidVersion = (float)Read("aNDGameVer").DoubleValue;
        float iosVersion = (float)Read("iOSGameVer").DoubleValue;
        // A limit past the 32-bit range is a limit as large as can be, not a number cut short.
        adCounter = (int)Math.Clamp(Read("AdCounter").LongValue, int.MinValue, int.MaxValue);
        adImageName = Read("AdImageName").StringValue;
        adLinkaND = Read("AdLinkaND").StringValue;
        adLinkiOS = Read("AdLinkiOS").StringValue;
        RemoteGameVersion = androidVersion;
        yield return Wait.NextFrame;

        if (androidVersion == NotFetched || iosVersion == NotFetched || adCounter == NotFetched)
        {
            OpenBox(errorBox);
            yield break;
        }
        if (androidVersion != aNDGameVer)
        {
            OpenBox(updateGameBox);
            yield break;
        }
        var player = dataScript!;
        if (playerIsNew)
        {
            player.SetSignInData(0, "", "");
            player.SetSignInStatus(false);
            ManageSavedData();
        }
        else if (player.GetSignInMethod() < 1)
        {
            player.SetSignInStatus(false);
            CheckAdvertisement();
        }
        else SilentSignIn();
    }

    /// <summary>Without a remote configuration client every key reads as its registered default.</summary>
    private RemoteConfigValue Read(string key) =>
        remoteConfig?.GetValue(key)
        ?? new RemoteConfigValue(RemoteConfigValue.TextOf(RemoteDefaults[key]), RemoteConfigSource.Default);

    // ---- sign-in and profile ----

    public void SilentSignIn()
    {
        errorKey = 1;
        Show(loadingBox);
        if (authScript != null) authScript.SilentAuthProcess(this, null);
        else SignInResult(false);
    }

    public void SignInResult(bool sResult)
    {
        dataScript!.SetSignInStatus(sResult);
        if (sResult) ManageSavedData();
        else OpenBox(softErrorBox);
    }

    public void ManageSavedData()
    {
        errorKey = 2;
        Show(loadingBox);
        var player = dataScript!;
        if (playerIsNew)
        {
            player.SetAdCounter(0);
            adsScript?.SetVornAdProperties(false, null, "");
            // Creates the settings file, then ProcessGameLocalLoad.
            localScript!.VornLocalSave(true);
        }
        else if (player.GetSignInStatus())
        {
            if (databaseScript != null) databaseScript.GetPlayerProfileData(player.GetPlayerID(), this);
            else PlayerProfileStatus(false);
        }
        else CheckAdvertisement();
    }

    public void PlayerProfileStatus(bool ppResult)
    {
        dataScript!.SetSignInStatus(ppResult);
        if (ppResult) CheckAdvertisement();
        else OpenBox(softErrorBox);
    }

    // ---- the promotional ad ----

    public void CheckAdvertisement()
    {
        errorKey = 3;
        var player = dataScript!;
        int local = player.GetAdCounter();
        // A campaign switched off sets the device's count back, so that the next one starts afresh.
        if (local != 0 && adCounter == 0)
        {
            player.SetAdCounter(0);
            needToSave = true;
        }
        bool campaign = adImageName.Length > 0 && adLinkaND.Length > 0 && adLinkiOS.Length > 0;
        if (campaign && adCounter > local && storageScript != null)
        {
            storageScript.GetVornAdImage(adImageName, this);
            return;
        }
        adsScript?.SetVornAdProperties(false, null, "");
        CheckTrialsNumber();
    }

    public void VornAdImageResult(int displayID, Sprite? adImage)
    {
        if (displayID == 2 && adImage != null) adsScript?.SetVornAdProperties(true, adImage, adLinkaND);
        else adsScript?.SetVornAdProperties(false, null, "");
        CheckTrialsNumber();
    }

    // ---- the progress and the menu ----

    public void CheckTrialsNumber()
    {
        if (needToSave) localScript!.VornLocalSave(true);
        else ProcessGameLocalLoad();
    }

    public void ProcessGameLocalLoad()
    {
        if (playerIsNew) localScript!.LoadGameDefaultValues(true);
        else localScript!.GameLocalLoad();
    }

    public void MoveToNextScene()
    {
        if (dataScript!.GetSignInStatus()) localScript!.GameBackupManager(true);
        else LoadTheNextScene();
    }

    public void LoadTheNextScene() => Engine.LoadScene(Scenes.SceneIndex.Menu);

    // ---- the boxes' buttons ----

    public void ErrorProcessing()
    {
        errorBox?.SetActive(false);
        // The soft box stays up under the loading indicator while its step runs again; its buttons
        // wait until the step has ended, so that a second press cannot start the step twice over.
        SetSoftButtons(false);
        switch (errorKey)
        {
            case 1: SilentSignIn(); break;
            case 2: ManageSavedData(); break;
            case 3: CheckAdvertisement(); break;
            default: StartRoutine(GetRemoteData()); break;
        }
    }

    public void SoftErrorProcessing()
    {
        softErrorBox?.SetActive(false);
        if (errorKey <= 2) errorKey++;
        ErrorProcessing();
    }

    public void VisitGameStore() => Engine.OpenUrl(aNDGameLink);

    public void CloseTheGame() => Engine.Quit();

    // ---- helpers ----

    private void OpenBox(SceneObject? box)
    {
        if (errorSound != null) soundPlayer?.PlayOneShot(errorSound);
        loadingBox?.SetActive(false);
        if (box == softErrorBox) SetSoftButtons(true);
        box?.SetActive(true);
    }

    private void SetSoftButtons(bool interactable)
    {
        if (er2_Retry != null) er2_Retry.Interactable = interactable;
        if (er2_Continue != null) er2_Continue.Interactable = interactable;
    }

    private static void Show(SceneObject? element) => element?.SetActive(true);

    /// <summary>The services object: the one that carries the player data.</summary>
    private SceneObject? ServicesObject() =>
        (dataScript ?? Engine.FindAll<VornContainer>().FirstOrDefault(c => !c.Object.IsDestroyed))?.Object;

    private static T? FindOn<T>(SceneObject? o) where T : class
    {
        if (o == null) return null;
        foreach (var c in o.Components)
            if (c is T t) return t;
        return null;
    }
}
