/*
 * Drives the main menu of a running game session as a player would, pressing named buttons and
 * checking which boxes are shown, what is stored and which scene follows. A test builds a
 * SessionFixture at the menu, waits with UntilMenuReady because the preparation takes frames to
 * finish, then acts and asserts. Calling Start again begins a new run on the same data folder,
 * which tells a stored choice from one merely held in memory. Static DataHolder fields carry state
 * between scenes, so tests set and read them directly. SignedIn prepares a session with an account
 * and a recording cloud database.
 */
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Tests.Frontend;

/// <summary>
/// DataHolder is static and shared by the whole process. xUnit runs the tests of one collection one
/// after another, so no other test in it changes those fields halfway through.
/// </summary>
[Collection(TestCollections.Game)]
public class MenuTests
{
    /// <summary>
    /// The leftovers are planted before the preparation ends, so the values checked after
    /// UntilMenuReady show that preparing the menu resets them.
    /// </summary>
    [Fact]
    public void ReturningToTheMenuPreparesItAfresh()
    {
        using var s = new SessionFixture(atMenu: true);
        // What a game run may leave behind: a replay asked for, a slowed clock, the music stopped.
        DataHolder.replayLevel = true;
        s.Engine.TimeScale = 0.5f;
        // Checked before any waiting: the loading box has to cover the menu during preparation and
        // be gone once it is ready.
        Assert.True(s.Shown("loadingBox"));
        s.UntilMenuReady();

        Assert.Equal(1f, s.Engine.TimeScale);
        Assert.False(DataHolder.replayLevel);
        Assert.True(DataHolder.musicPlayer!.IsPlaying);
        Assert.False(s.Shown("loadingBox"));
        Assert.True(s.Shown("gameSettings"));
        // The template of language 1 is placed and wired; its binder is gone.
        Assert.Equal("MenuTemplate(1)", s.Manager!.selectedLanguage!.Name);
        Assert.Null(s.Engine.Find("LocalizationB"));
        Assert.Equal("Play", s.Text("normalPlay label"));
        // Assert.Same compares references, so the manager must hold the very box that stands in
        // the scene, not an equal one from elsewhere.
        Assert.Same(s.Engine.Find("shareBox"), s.Manager.share.shareBox);
        Assert.Same(s.Engine.Find("leadersBox"), s.Engine.FindLive<VornDecoder>()!.elements.leadersBox);
        // The account features are offered; their boxes wait for a press.
        foreach (var offered in new[] { "LeaderboardOpen(Survival)", "OpenCloudMenu", "ProfileBoxOpen" })
            Assert.True(s.Pressable(offered), offered);
        Assert.False(s.Shown("leadersBox"));
    }

    /// <summary>
    /// Guards against icons stretched to fill a round button: the drawn size must have the
    /// picture's own proportions and a longer side of 90.
    /// </summary>
    [Fact]
    public void TheIconsOfTheRoundButtonsKeepTheirShape()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        foreach (var name in new[] { "ToggleMenu", "OpenCloudMenu", "LeaderboardOpen(Survival)", "ProfileBoxOpen" })
        {
            var icon = s.Engine.Find(name + " icon")!;
            var size = icon.Require<LayoutRect>().Size;
            var picture = icon.Require<ScreenImage>().Sprite!.Size;
            // Ratios are compared to two decimals. A picture of 180 by 120 has a ratio of 1.5, so
            // an icon of 90 by 60 passes, while 90 by 90 has a ratio of 1 and fails as stretched.
            Assert.Equal(picture.X / picture.Y, size.X / size.Y, 2);
            // Inside the button, the longer side as long as a square icon's.
            Assert.Equal(90, MathF.Max(size.X, size.Y), 1);
        }
    }

    [Fact]
    public void TheGearPanelClosesByItsOwnButtonWithTheTitleHiddenWhileItIsOpen()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        s.Press("ToggleMenu");
        // The panel's own ribbon stands where the logo's would peek out from behind it.
        Assert.False(s.Shown("Logo ribbon"));
        s.Press("closeGearPanel");
        // The panel closes through an animation, so half a second has to pass before it and the
        // dark screen behind it are expected to be gone.
        s.Host.RunSeconds(0.5f);
        Assert.False(s.Shown("closeGear"));
        Assert.False(s.Shown("blackScreen"));
        // Closing by this button must leave the sound alone; the audio switch in the same panel
        // closes it too, but changes the mute status.
        Assert.False(DataHolder.muteStatus);
        Assert.True(s.Shown("Logo ribbon"));
    }

    /// <summary>
    /// Covers the audio switch in three phases: flipped too early, pressed on a ready menu, and
    /// shown again in a new run.
    /// </summary>
    [Fact]
    public void TheAudioSwitchMutesOnlyOnceTheMenuIsReadyAndTheChoiceIsKept()
    {
        using var s = new SessionFixture(atMenu: true);
        // Waits just until the switch exists, not until the menu is ready, so the flip below lands
        // in the middle of the preparation.
        s.Host.RunUntil(() => s.Manager?.audioToggle != null, 1);
        s.Manager!.audioToggle.IsOn = false; // flipped while the menu is being prepared
        Assert.False(DataHolder.muteStatus);
        s.UntilMenuReady();
        Assert.True(s.Manager.audioToggle.IsOn); // the switch shows the stored choice again

        s.Press("ToggleMenu");
        Assert.True(s.Shown("closeGear"));
        // The same switch now goes through a real press on a ready menu, and this time the choice
        // takes effect.
        s.Press("audioToggle");
        Assert.True(DataHolder.muteStatus);
        Assert.Equal("Rotate", s.Engine.Find("ToggleMenu icon")!.Require<Animator>().Playing);
        // The volume is read after one more step, so the mute has to reach the music player by the
        // next frame.
        s.Host.Step();
        Assert.Equal(0f, DataHolder.musicPlayer!.Volume);
        s.Host.RunSeconds(0.5f);
        Assert.False(s.Shown("closeGear")); // closed by its animation
        Assert.False(s.Shown("blackScreen"));

        // The new run must know the mute before its menu is ready; the switch and the volume are
        // checked after the preparation has applied it.
        s.Start();
        Assert.True(DataHolder.muteStatus);
        s.UntilMenuReady();
        Assert.False(s.Manager!.audioToggle.IsOn);
        Assert.Equal(0f, DataHolder.musicPlayer!.Volume);
    }

    /// <summary>
    /// Follows a language choice from preview to OK, through the rebuilt menu, and into a second
    /// run that reads it from the settings.
    /// </summary>
    [Fact]
    public void AChosenLanguageRebuildsTheMenuAndIsStored()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        var settingsFile = Path.Join(s.DataDir, VornLocal.SettingsFileName);
        // The file's time before the choice. A later time after OK proves that the settings were
        // written again.
        var written = File.GetLastWriteTimeUtc(settingsFile);
        Assert.Equal(("Languages", "OK"), (s.Text("langMenuTitle"), s.Text("langButtonTxt")));

        s.Press("OpenLanguageMenu");
        Assert.False(s.Shown("gameSettings"));
        Assert.False(s.Pressable("normalPlay")); // under the language menu, out of a click's reach
        // Choosing a language previews it in the language menu's own title and mark. The rest of
        // the menu keeps the old language until OK.
        s.Press("LanguageSwitch(3)");
        Assert.Equal(("言語", "OK"), (s.Text("langMenuTitle"), s.Text("langButtonTxt")));
        // Marks are counted from 0 and languages from 1, so language 3 is marked at langChoice[2].
        Assert.Equal("choice-True-90", s.Engine.Find("langChoice[2]")!.Require<ScreenImage>().Sprite!.Name);
        Assert.Equal("Play", s.Text("normalPlay label")); // nothing changes before OK
        s.Press("MenuLocalization(true)");
        Assert.True(s.Shown("loadingBox"));
        s.UntilMenuReady();

        Assert.Equal("MenuTemplate(3)", s.Manager!.selectedLanguage!.Name);
        // The old template must leave the scene. Otherwise two menus would stand over each other,
        // with buttons of the same names.
        Assert.Null(s.Engine.Find("MenuTemplate(1)"));
        Assert.Equal("プレイ", s.Text("normalPlay label"));
        Assert.Single(s.Engine.Find("inGameAdPlace")!.Children); // one ad panel, not one per template
        Assert.True(File.GetLastWriteTimeUtc(settingsFile) > written);
        s.Press("normalPlay"); // the new template's buttons are wired
        s.UntilScene(SceneIndex.Map);

        s.Start();
        // Read before the menu is ready, so the language comes from the stored settings and not
        // from anything the menu does.
        Assert.Equal(3, s.Player.GetGameLanguage());
        s.UntilMenuReady();
        Assert.Equal("サバイバル", s.Text("survivalPlay label"));
        Assert.Equal(("言語", "OK"), (s.Text("langMenuTitle"), s.Text("langButtonTxt")));
    }

    /// <summary>
    /// Plants an unreadable progress file between two runs and checks that the player is told, that
    /// the file is kept under another name, and that the message does not return within the run.
    /// </summary>
    [Fact]
    public void ADamagedProgressFileIsToldOnceInThePlayersLanguage()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        Assert.False(s.Shown("savedDataBox")); // nothing to tell a new player
        // Language 2 is stored first, because the next run takes the language of its message from
        // the settings.
        s.Press("OpenLanguageMenu");
        s.Press("LanguageSwitch(2)");
        s.Press("MenuLocalization(true)");
        s.UntilMenuReady();
        // Written after the first run has prepared its menu, so the damage is met by the run
        // started below.
        File.WriteAllBytes(Path.Join(s.DataDir, VornLocal.ProgressFileName), new byte[] { 0, 1, 2, 3 });

        s.Start();
        s.UntilMenuReady();

        Assert.True(s.Shown("savedDataBox"));
        Assert.False(s.Shown("gameSettings"));
        string told = s.Text("savedDataText");
        Assert.StartsWith("无法读取游戏进度", told);
        // Assert.Single also demands exactly one kept copy. Its name ends in a varying part, so it
        // is looked up by pattern and then expected in the detail line.
        string kept = Path.GetFileName(Assert.Single(Directory.GetFiles(s.DataDir, VornLocal.ProgressFileName + ".damaged-*")));
        // The file's name is a detail, told apart and smaller under the message.
        Assert.DoesNotContain(kept, told);
        Assert.EndsWith("\n" + kept, s.Text("savedDataDetail"));
        s.Press("savedDataClose");
        Assert.False(s.Shown("savedDataBox"));
        Assert.True(s.Shown("gameSettings"));

        // Going to the map and back prepares the menu a second time in the same run, which must
        // not bring the message up again.
        s.Press("normalPlay");
        s.UntilScene(SceneIndex.Map);
        // ExitMap cannot be pressed as soon as the scene is entered, so the test waits until it
        // takes a press.
        s.Host.RunUntil(() => s.Pressable("ExitMap"), 5);
        s.Press("ExitMap");
        s.UntilMenuReady();
        Assert.False(s.Shown("savedDataBox"));
    }

    /// <summary>
    /// With no presses, OK confirms the language already in use. With 2 then 1, the last choice is
    /// again language 1, so in both cases there is nothing to save or rebuild.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 2, 1 })] // changed and changed back
    public void OkWithoutAChangeSavesAndRebuildsNothing(int[] presses)
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        var template = s.Manager!.selectedLanguage;
        var settingsFile = Path.Join(s.DataDir, VornLocal.SettingsFileName);
        var written = File.GetLastWriteTimeUtc(settingsFile);
        s.Press("OpenLanguageMenu");
        foreach (int id in presses) s.Press($"LanguageSwitch({id})");
        s.Press("MenuLocalization(true)");
        // A rebuild would not show at once, so the game runs on for a while before its absence is
        // checked.
        s.Host.Run(20);

        Assert.Equal(written, File.GetLastWriteTimeUtc(settingsFile));
        Assert.Same(template, s.Manager.selectedLanguage);
        Assert.False(template!.IsDestroyed);
        Assert.False(s.Shown("languageMenu"));
        Assert.True(s.Shown("gameSettings"));
        Assert.False(s.Shown("loadingBox"));
    }

    [Fact]
    public void ShareCopiesTheTextOfThePlacedLanguageAndOpensTheStudioPages()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        s.Press("OpenShareBox");
        Assert.False(s.Shown("gameSettings"));
        s.Press("shareButton");
        // Languages is indexed from 0, so language 1 is entry 0. The count shows that one press
        // copies once.
        Assert.Equal((MenuTemplates.Languages[0].ShareText, 1), (s.Clipboard.LastText, s.Clipboard.Copies));
        Assert.True(s.Shown("shareNotice"));
        // Waits a tenth of a second past the notice's own duration, so the check does not fall on
        // the very moment it disappears.
        s.Host.RunSeconds(VornManager.ShareNoticeSeconds + 0.1f);
        Assert.False(s.Shown("shareNotice"));

        s.Press("openVornFacebook");
        s.Press("openVornTwitter");
        s.Press("openVornInstagram");
        var pages = Tavizo.App.GameSettings.Defaults;
        // Compares the whole list of opened pages, so a missing, repeated or swapped page fails as
        // well as a wrong one.
        Assert.Equal(new[] { pages.StudioFacebookUrl, pages.StudioTwitterUrl, pages.StudioInstagramUrl }, s.Opened);
        Assert.True(s.Shown("shareBox")); // the panel stays open
        s.Press("closeShareBox");
        Assert.False(s.Shown("shareBox"));
        Assert.True(s.Shown("gameSettings"));

        s.Press("OpenLanguageMenu");
        s.Press("LanguageSwitch(2)");
        s.Press("MenuLocalization(true)");
        s.UntilMenuReady();
        s.Press("OpenShareBox");
        s.Press("shareButton");
        // After the rebuild the share button must use the text of language 2, entry 1. The count
        // of 2 shows that this press made a new copy.
        Assert.Equal((MenuTemplates.Languages[1].ShareText, 2), (s.Clipboard.LastText, s.Clipboard.Copies));
    }

    [Fact]
    public void TheBellRevealsTheReadyPromotion()
    {
        using var s = new SessionFixture(atMenu: true);
        var ads = s.Engine.FindLive<VornADs>()!;
        var picture = new Sprite("promo", System.Numerics.Vector2.One, () => new Bitmap(1, 1));
        // The promotion is handed over before the menu is ready, so it is already waiting when the
        // bell is pressed.
        ads.SetVornAdProperties(true, picture, "https://promo.example.com/");
        s.UntilMenuReady();
        s.Press("RevealVornAd");

        Assert.True(s.Shown("vornInGameAd"));
        Assert.Same(picture, s.Engine.Find("adShow")!.Require<ScreenImage>().Sprite);
        // Revealing the promotion counts it once in the player's record; this is read before its
        // picture is pressed.
        Assert.Equal(1, s.Player.GetAdCounter());
        s.Press("adShow");
        Assert.Equal(new[] { "https://promo.example.com/" }, s.Opened);
        s.Press("adExit");
        Assert.False(s.Shown("vornInGameAd"));
    }

    [Fact]
    public void SurvivalStartsFromTheMenuWithItsOwnSettings()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        // What an earlier run leaves: a level's settings, a survival's time and grown lists.
        DataHolder.ApplyLevel(LevelTable.Levels[25]);
        DataHolder.survivalTime = 95;
        DataHolder.survivalScore = 9;
        // An extra entry makes the list longer than survival's own. If the start added to the list
        // instead of replacing it, the comparison below would fail.
        DataHolder.powerUpSettings.Add(new PowerUpLevelSettings(2, 10));
        s.Press("survivalPlay");
        s.UntilScene(SceneIndex.Map);
        // Survival passes through the map scene on its way to play, so both are awaited in that
        // order.
        s.UntilScene(SceneIndex.Play);
        Assert.Equal(27, DataHolder.currentLevel);
        Assert.Equal((10, 1), (DataHolder.zabosToLose, DataHolder.minutesToWin));
        Assert.Equal((true, 4f, 1f), (DataHolder.changeSpeed, DataHolder.respawnTime, DataHolder.monkeySpeed));
        Assert.Equal(new[] { (3, 33), (1, 33) }, DataHolder.powerUpSettings.Select(p => ((int)p.powerType, (int)p.powerTime)));
        Assert.Equal(new[] { (1, 6), (2, 5), (3, 2) }, DataHolder.monkeyLevelSettings.Select(m => ((int)m.monkeyType, (int)m.monkeyNumber)));
        // Checked as below 1 rather than equal to 0, since the clock may already have counted a
        // few frames of the new run.
        Assert.True(DataHolder.survivalTime < 1, "the time survived starts again");
        Assert.Equal(0, DataHolder.survivalScore);
    }

    [Fact]
    public void TheBackKeyQuitsFromTheMenu()
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        s.Host.Key("Escape");
        // The key press is queued for the game and takes effect in the next frame, so one step is
        // needed before the request can be seen.
        s.Host.Step();
        Assert.True(s.Engine.QuitRequested);
    }

    /// <summary>A signed-in player's menu, with the cloud database writes recorded.</summary>
    private static (SessionFixture, SaveFixture.FakeDatabase) SignedIn()
    {
        // Order matters here: the fake client is in place before the database runs, and the player
        // is signed in before the menu is ready, so the preparation already meets a signed-in
        // player. The caller owns the returned fixture and must dispose it.
        var s = new SessionFixture(atMenu: true);
        var cloud = new SaveFixture.FakeDatabase();
        var database = s.Engine.FindLive<VornDatabase>()!;
        database.Client = cloud;
        database.RunVornDatabase();
        s.Player.SetSignInStatus(true);
        s.Player.SetPlayerID("p1");
        s.UntilMenuReady();
        return (s, cloud);
    }

    /// <summary>
    /// The option starts on. One flip leaves it off, which differs from the stored value and gives
    /// one write; two flips bring it back on, so closing sends nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)] // switched and switched back
    public void ClosingTheCloudBoxSendsTheBackupOptionOnlyWhenItChanged(int flips, int writes)
    {
        var (s, cloud) = SignedIn();
        // The helper returns a tuple, which cannot be declared with using itself; this second
        // variable disposes the session at the end of the test.
        using var _ = s;
        var manager = s.Manager!;
        manager.OpenCloudMenu();
        Assert.True(s.Shown("cloudMenu"));
        Assert.False(s.Shown("gameSettings"));
        Assert.True(manager.cloud.cloudPlayerChoice!.IsOn); // the player's option: on by default
        for (int i = 0; i < flips; i++) s.Press("cloudPlayerChoice");
        s.Press("cloudBoxClose");

        Assert.False(s.Shown("cloudMenu"));
        Assert.True(s.Shown("gameSettings"));
        Assert.Equal(writes, cloud.Writes.Count);
        if (writes == 1) Assert.Equal("GameUsers/p1/AutoBackup = False", cloud.Writes[0]);
        // An even number of flips ends where it started, at on; an odd number ends at off.
        Assert.Equal(flips % 2 == 0, s.Player.GetAutoBackup());
    }

    /// <summary>
    /// A new player has nothing to send, fetch or delete, so the three actions refuse a press while
    /// the box can still be closed.
    /// </summary>
    [Fact]
    public void WithNoBackupAndNoProgressFileEveryCloudChoiceIsUnusable()
    {
        var (s, _) = SignedIn();
        using var __ = s;
        s.Manager!.OpenCloudMenu();
        foreach (var name in new[] { "uploadButton", "downloadButton", "deleteButton" })
            Assert.False(s.Pressable(name), name);
        Assert.True(s.Pressable("cloudBoxClose"));
    }

    /// <summary>
    /// The buttons stay pressable for a signed-out player, but a press leads to the registration
    /// box, and the feature's own box must stay hidden.
    /// </summary>
    [Theory]
    [InlineData("OpenCloudMenu", "cloudMenu")]
    [InlineData("LeaderboardOpen(Survival)", "leadersBox")]
    [InlineData("ProfileBoxOpen", "profileBox")]
    public void AnAccountFeatureOfASignedOutPlayerOpensTheSignInInstead(string button, string feature)
    {
        using var s = new SessionFixture(atMenu: true);
        s.UntilMenuReady();
        s.Press(button);
        Assert.False(s.Shown(feature));
        Assert.True(s.Shown("registerBox"));
        Assert.False(s.Shown("gameSettings"));
    }
}
