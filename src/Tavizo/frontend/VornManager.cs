using Tavizo.App;
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// The controller of the menu scene, made afresh each time the menu opens. It finds the services,
/// places the menu of the player's language (whose binder hands the screen elements over), wires the
/// buttons and prepares what the menu shows: the two modes, the gear panel with the audio switch, the
/// ad bell, the language menu, the share panel and the cloud backup box.
/// </summary>
public sealed partial class VornManager : Behaviour, IMenuController
{
    /// <summary>How long the notice that the share text was copied stays up.</summary>
    public const float ShareNoticeSeconds = 2.5f;

    // ---- scene references ----
    /// <summary>The menu's own controls; hidden while one of the menu's boxes is open.</summary>
    public SceneObject gameSettings = null!;
    public AnimationTools? animCloseGear;
    public SettingsMenu closeGear = null!;
    public SceneObject loadingBox = null!;
    public Toggle audioToggle = null!;
    /// <summary>The built-in avatar pictures; the default one is at <see cref="AvatarsLastIndex"/>.</summary>
    public List<Sprite> avatarsCollection = new();
    public LanguageMenu languageFields = new();
    public Func<SceneObject, SceneObject>? vornInGameAd;
    public SceneObject? inGameAdPlace;
    public SceneObject? vornAdBell;

    // ---- constants ----
    private readonly int avatarsLastIndex = 17;
    private readonly string gameName = "Tavizo";
    private readonly int LeaderMinScore = 15;
    private readonly int LeaderMaxEntries = 50;

    // ---- handed over by the menu's binder ----
    public Button? normalPlay;
    public Button? survivalPlay;
    public AccountElements accounts = new();
    public SharePanel share = new();
    public CloudBackupBox cloud = new();
    public SavedDataBox savedData = new();

    // ---- services ----
    public VornContainer? dataScript;
    public VornDatabase? databaseScript;
    public VornLocal? localScript;
    public VornDecoder? decoderScript;
    public VornADs? adsScript;
    public VornShare? shareScript;
    /// <summary>The installation's web pages.</summary>
    public GameSettings settings = GameSettings.Defaults;

    // ---- run state ----
    public SceneObject? selectedLanguage;
    public int latestLang;
    public int currentSignID;
    public bool currentSignStatus;
    public bool currentBackupOption;
    public int errorKey;
    public bool doneInitialize;

    private TimedRoutine? wiring;
    private TimedRoutine? noticeTimer;

    public int AvatarsLastIndex => avatarsLastIndex;
    public string GameName => gameName;

    protected override void Start()
    {
        Engine.TimeScale = 1;
        doneInitialize = false;
        settings = GameSettings.Load(Engine.DataFolder);
        StartRoutine(VornManagerInitializer());
    }

    protected override void Update()
    {
        // The back key closes the open box first; only from the bare menu does it quit.
        if (Engine.BackPressed && !BackStep.GoBack(Engine)) Engine.Quit();
        DataHolder.musicVolume = DataHolder.muteStatus ? 0 : 1;
        if (DataHolder.musicPlayer != null) DataHolder.musicPlayer.Volume = DataHolder.musicVolume;
    }

    private IEnumerator<Wait> VornManagerInitializer()
    {
        yield return Wait.NextFrame;
        while ((dataScript = Engine.FindLive<VornContainer>()) == null) yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        var services = dataScript.Object;
        databaseScript = services.Get<VornDatabase>();
        localScript = services.Get<VornLocal>();
        decoderScript = services.Get<VornDecoder>();
        adsScript = services.Get<VornADs>();
        shareScript = services.Get<VornShare>();
        TakeAccountServices(services);
        yield return Wait.NextFrame;
        latestLang = 0;
        MenuLocalization(false);
    }

    // ---- languages ----

    /// <summary>Places the template of the chosen language, unless it is the one already placed;
    /// the language menu's OK button stores the choice first.</summary>
    public void MenuLocalization(bool makeSave)
    {
        languageFields.languageMenu?.SetActive(false);
        int language = dataScript!.GetGameLanguage();
        if (language == latestLang)
        {
            gameSettings.SetActive(true);
            return;
        }
        latestLang = language;
        if (makeSave)
        {
            localScript?.VornLocalSave(false);
            // Up until the new template's handover has run through to the prepared menu.
            loadingBox.SetActive(true);
        }
        else
        {
            LanguageSwitch(language);
        }
        // The menu is being prepared again, for the new template's elements.
        doneInitialize = false;
        if (selectedLanguage != null) Engine.Destroy(selectedLanguage);
        selectedLanguage = languageFields.PlaceTemplate(Engine, language);
    }

    public void LanguageSwitch(int langID) => languageFields.LanguageSwitch(dataScript!, langID);

    /// <summary>The globe of the menu: the language menu, over the menu's controls.</summary>
    public void OpenLanguageMenu()
    {
        gameSettings.SetActive(false);
        languageFields.languageMenu?.SetActive(true);
    }

    // ---- wiring ----

    /// <summary>Called by the binder once it has handed the template's elements over.</summary>
    public void PrepareVornManager()
    {
        // A second template (a quick change of language) replaces the wiring of the first.
        wiring?.Stop();
        wiring = StartRoutine(RunVornManager());
    }

    private IEnumerator<Wait> RunVornManager()
    {
        yield return Wait.NextFrame;
        Attach(normalPlay, OpenNormalMode);
        Attach(survivalPlay, OpenSurvivalMode);
        AttachAccountControls();
        yield return Wait.NextFrame;
        Attach(share.closeShareBox, CloseTheShareBox);
        Attach(share.openVornFacebook, OstrelFacebook);
        Attach(share.openVornTwitter, OstrelTwitter);
        Attach(share.openVornInstagram, OstrelInstagram);
        Attach(share.shareButton, ShareGame);
        Attach(share.inviteButton, FacebookInvitation);
        Attach(share.faceMessageClose, CloseFacebookMessage);
        yield return Wait.NextFrame;
        Attach(cloud.uploadButton, SavingUploadChoice);
        Attach(cloud.downloadButton, SavingDownloadChoice);
        Attach(cloud.deleteButton, SavingDeleteChoice);
        Attach(cloud.cloudBoxClose, ExitCloudMenu);
        Attach(savedData.savedDataClose, CloseSavedDataBox);
        yield return Wait.NextFrame;
        decoderScript?.SetResultsDestination(null, this, LeaderMinScore, LeaderMaxEntries, gameSettings);
        accounts.regScript?.InitializeRegSystem(this, authScript);
        if (adsScript != null && vornInGameAd != null && inGameAdPlace != null)
        {
            // The panel of an earlier template goes, so that a change of language leaves one panel.
            if (adsScript.vornAdObject is { } old && old.Parent == inGameAdPlace) Engine.Destroy(old);
            adsScript.ServeVornAds(vornInGameAd, inGameAdPlace);
        }
        yield return Wait.NextFrame;
        errorKey = 0;
        currentSignID = dataScript!.GetSignInMethod();
        currentSignStatus = dataScript.GetSignInStatus();
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        VornADs.adFinished = false;
        yield return Wait.NextFrame;
        PrepareMenusData();
    }

    private static void Attach(Button? button, Action action)
    {
        if (button != null) button.OnClick = action;
    }

    /// <summary>Refreshes what the menu shows from the player data and the game state.</summary>
    public void PrepareMenusData()
    {
        if (adsScript?.CheckVornAdStatus() == true) vornAdBell?.SetActive(true);
        if (currentSignStatus) UpdateProfileData();
        else ShowPlayerCard();
        DataHolder.replayLevel = false;
        // Shown without a report: the switch is being set to the stored value, not turned by the player.
        audioToggle.SetIsOnWithoutNotify(!DataHolder.muteStatus);
        if (DataHolder.musicPlayer is { IsPlaying: false } music) music.Play();
        loadingBox.SetActive(false);
        gameSettings.SetActive(true);
        doneInitialize = true;
        ShowLocalNotices();
    }

    // ---- the saved-data box ----

    /// <summary>Tells the player, once, of save files that could not be read or written since the
    /// menu last looked: at the boot, say, or while a level was played.</summary>
    private void ShowLocalNotices()
    {
        if (localScript == null || savedData.savedDataBox == null || savedData.savedDataText == null) return;
        var notices = localScript.TakeNotices();
        if (notices.Count == 0) return;
        if (savedData.savedDataDetail is { } detail)
        {
            savedData.savedDataText.Value = savedData.Compose(notices, withDetails: false);
            detail.Value = savedData.Details(notices);
        }
        else savedData.savedDataText.Value = savedData.Compose(notices);
        gameSettings.SetActive(false);
        savedData.savedDataBox.SetActive(true);
    }

    public void CloseSavedDataBox()
    {
        savedData.savedDataBox?.SetActive(false);
        gameSettings.SetActive(true);
    }

    // ---- the menu's controls ----

    /// <summary>The audio switch. The choice is saved at once, so that it is kept even when the
    /// player quits from the menu without playing.</summary>
    public void GameAudioSwitch(bool on)
    {
        if (!doneInitialize) return;
        DataHolder.muteStatus = !on;
        animCloseGear?.TriggerAnim("Rotate");
        if (closeGear.menuOn) closeGear.ToggleMenu();
        localScript?.GameLocalSave();
    }

    public void OpenNormalMode()
    {
        loadingBox.SetActive(true);
        Engine.LoadScene(SceneIndex.Map);
    }

    /// <summary>Survival runs through the map, which starts it at once since the settings ask for a replay.</summary>
    public void OpenSurvivalMode()
    {
        loadingBox.SetActive(true);
        DataHolder.ApplySurvival();
        Engine.LoadScene(SceneIndex.Map);
    }

    public void RevealVornAd() => adsScript?.ShowVornInGameAd();

    /// <summary>The leaderboard of a signed-in player; without an account the player signs in first.</summary>
    public void LeaderboardOpen(string boradName)
    {
        if (currentSignStatus) decoderScript?.LeadersBoxOpen(boradName, dataScript!.GetPlayerScore());
        else SelectAuthApproach();
    }

    // ---- the cloud backup box ----

    /// <summary>The cloud backup of a signed-in player.</summary>
    public void OpenCloudMenu()
    {
        if (!currentSignStatus)
        {
            SelectAuthApproach();
            return;
        }
        if (cloud.cloudMenu == null) return;
        gameSettings.SetActive(false);
        currentBackupOption = dataScript!.GetAutoBackup();
        cloud.cloudPlayerChoice?.SetIsOnWithoutNotify(currentBackupOption);
        if (cloud.downloadButton != null && cloud.uploadButton != null && cloud.deleteButton != null)
            localScript?.SetCloudMenuButtons(cloud.downloadButton, cloud.uploadButton, cloud.deleteButton);
        if (localScript != null) cloud.ShowState(localScript);
        cloud.cloudMenu.SetActive(true);
    }

    /// <summary>Closes the box; a changed backup option is kept and sent to the cloud profile once.</summary>
    public void ExitCloudMenu()
    {
        gameSettings.SetActive(true);
        cloud.cloudMenu?.SetActive(false);
        if (cloud.cloudPlayerChoice == null || cloud.cloudPlayerChoice.IsOn == currentBackupOption) return;
        currentBackupOption = cloud.cloudPlayerChoice.IsOn;
        dataScript!.SetAutoBackup(currentBackupOption);
        databaseScript?.UpdateCloudSyncOption(dataScript.GetPlayerID(), currentBackupOption);
    }

    public void SavingUploadChoice() => CloudChoice(() => localScript?.UploadGameProgress(true), t => t.Uploaded);

    public void SavingDownloadChoice() => CloudChoice(() => localScript?.DownloadGameProgress(true), t => t.Downloaded);

    public void SavingDeleteChoice() => CloudChoice(() => localScript?.DeleteGameProgress(), t => t.Deleted);

    private void CloudChoice(Action work, Func<BackupTexts, string> said)
    {
        ExitCloudMenu();
        loadingBox.SetActive(true);
        work();
        cloud.Announce(said);
    }

    public void CloseCloudMenu(bool updated)
    {
        if (updated) PrepareMenusData();
        else loadingBox.SetActive(false);
    }

    // ---- the share panel ----

    public void OpenShareBox()
    {
        gameSettings.SetActive(false);
        share.shareBox?.SetActive(true);
    }

    public void CloseTheShareBox()
    {
        gameSettings.SetActive(true);
        share.shareBox?.SetActive(false);
        share.shareNotice?.SetActive(false);
    }

    public void OstrelFacebook() => OpenStudioPage(settings.StudioFacebookUrl);

    public void OstrelTwitter() => OpenStudioPage(settings.StudioTwitterUrl);

    public void OstrelInstagram() => OpenStudioPage(settings.StudioInstagramUrl);

    /// <summary>The settings file keeps only web addresses, so what reaches the opener is a web page.</summary>
    private void OpenStudioPage(string url)
    {
        if (GameSettings.IsWebAddress(url)) Engine.OpenUrl(url);
    }

    /// <summary>Hands the share text of the placed language to the share service and says where it went.</summary>
    public void ShareGame()
    {
        if (share.socialShareText == null) return;
        shareScript?.MobileSocialShare(share.socialShareText.Value, gameName);
        if (share.shareNotice == null) return;
        noticeTimer?.Stop();
        noticeTimer = StartRoutine(ShowShareNotice(share.shareNotice));
    }

    private static IEnumerator<Wait> ShowShareNotice(SceneObject notice)
    {
        notice.SetActive(true);
        yield return Wait.ForSeconds(ShareNoticeSeconds);
        notice.SetActive(false);
    }

    /// <summary>The account service has no friend invitation to send; the request goes to it all the same.</summary>
    public void FacebookInvitation() => authScript?.InviteFriends(share.socialShareText?.Value ?? "");

    public void InvitationResults(bool invResult)
    {
        if (share.faceMessageText != null) share.faceMessageText.Value = (invResult ? share.message_OK : share.message_No)?.Value ?? "";
        share.facebookMessage?.SetActive(true);
    }

    public void CloseFacebookMessage() => share.facebookMessage?.SetActive(false);
}
