using Tavizo.Backend.Identity;
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Tests.Identity;

namespace Tavizo.Tests;

/// <summary>Accounts from the forms to the store file and back, through whole runs of the game.</summary>
[Collection(TestCollections.Game)]
public class AccountJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test gets its own folder and
    /// the same email can be registered again without a clash.
    /// </summary>
    private readonly string cloudFolder = Directory.CreateTempSubdirectory("tavizo-cloud-").FullName;
    private string StoreFile => Path.Join(cloudFolder, "shared.store");

    public void Dispose()
    {
        // Sessions are disposed inside the tests, before this runs. A file that is still held open
        // leaves a temporary folder behind instead of failing a test that passed.
        try { Directory.Delete(cloudFolder, recursive: true); } catch (IOException) { }
    }

    private static readonly string[] SignUp = OnlineSession.SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass");

    private static string[] SignIn(string email, string password) => OnlineSession.SignIn(email, password);

    [Fact]
    public void AnAccountMadeInTheFormsSignsInAgainAndOnASecondComputerWithItsBackup()
    {
        using var home = new OnlineSession(StoreFile);
        // Progress played before there was an account: level 7 reached.
        DataHolder.playerLevel = 7;
        // Saved before the sign-up, so that the new account has local progress to take over.
        home.Engine.Find("Services")!.Require<VornLocal>().GameLocalSave();

        home.Script(() => home.SignedIn, SignUp);
        string id = home.Player.GetPlayerID();
        Assert.NotEmpty(id);
        Assert.Equal("Zabo Keeper", home.Text("allNameFields[0]"));
        Assert.Equal("keeper@example.com", home.Player.GetSaveFileID()); // the progress is the account's now

        // `MenuReady` is tested first because it is true only when a manager exists, which makes
        // the `Manager!` after it valid.
        home.Script(() => home.MenuReady && !home.Manager!.currentSignStatus, "press ProfileBoxOpen", "press logOut");
        Assert.False(home.Player.GetSignInStatus());
        home.Script(() => home.Shown("errorBox"), SignIn("keeper@example.com", "wrong-pass"));
        // Only the password is typed again: the email from the failed attempt has to be still in
        // its field once the error box is closed.
        home.Script(() => home.SignedIn, "press CloseErrorBox", "type allRegFields[1] s3cret-pass", "press SignInOldPlayer");
        Assert.Equal(id, home.Player.GetPlayerID());

        // The next start signs in at the boot, without a question.
        home.Start();
        Assert.True(home.Player.GetSignInStatus());
        Assert.Equal((id, "Zabo Keeper"), (home.Player.GetPlayerID(), home.Player.GetPlayerName()));

        // Another computer that shares the store: the same account, and the backup comes down.
        GameSessionReset();
        // The reset must come before this line, because the constructor already plays the boot.
        // The new session has its own data folder and shares nothing on disk but the store.
        using var away = new OnlineSession(StoreFile);
        // Level 1 here proves that the 7 did not leak through the static fields, so the 7 expected
        // after the sign-in can only come from the backup.
        Assert.Equal(1, DataHolder.playerLevel);
        // The email differs in case from the registered one and must still find the same account.
        away.Script(() => away.SignedIn, SignIn("Keeper@Example.com", "s3cret-pass"));
        Assert.Equal(id, away.Player.GetPlayerID());
        Assert.Equal("Zabo Keeper", away.Text("allNameFields[0]"));
        Assert.Equal(7, DataHolder.playerLevel);
        Assert.True(File.Exists(Path.Join(away.DataDir, VornLocal.ProgressFileName)));
    }

    /// <summary>The progress file's owner is the e-mail as typed at sign-up, which the backend keeps; a
    /// sign-in typed in another letter case is the same account and finds its own progress, newer than
    /// its backup, rather than taking it for another account's.</summary>
    [Fact]
    public void ASignInTypedInAnotherLetterCaseKeepsTheProgressOnScreen()
    {
        using var s = new OnlineSession(StoreFile);
        DataHolder.playerLevel = 7;
        var local = s.Engine.Find("Services")!.Require<VornLocal>();
        local.GameLocalSave();
        s.Script(() => s.SignedIn, OnlineSession.SignUp("Zabo Keeper", "Keeper@Example.com", "s3cret-pass"));
        Assert.Equal("Keeper@Example.com", s.Player.GetSaveFileID());
        // Played on after the backup: level 9 is on this computer only.
        DataHolder.playerLevel = 9;
        local.GameLocalSave();

        s.Script(() => s.MenuReady && !s.Manager!.currentSignStatus, "press ProfileBoxOpen", "press logOut");
        s.Script(() => s.SignedIn, SignIn("keeper@EXAMPLE.COM", "s3cret-pass"));
        Assert.Equal("Keeper@Example.com", s.Player.GetPlayerEmail());
        Assert.Equal("Keeper@Example.com", s.Player.GetSaveFileID());
        Assert.Equal(9, DataHolder.playerLevel);
        Assert.DoesNotContain(Directory.GetFiles(s.DataDir), f => f.Contains("replaced"));
    }

    [Fact]
    public void ASurvivalScoreAboveTheThresholdIsOnTheBoardWithItsRank()
    {
        using var s = new OnlineSession(StoreFile);
        s.Script(() => s.SignedIn, SignUp);
        s.Script(() => s.Engine.SceneIndex == Tavizo.Scenes.SceneIndex.Play, "press survivalPlay");
        // Called as soon as the play scene is reached, so that the settings are empty before any
        // monkey comes.
        PlayFixture.Quiet();
        // 170 seconds survived (a score of 17), then the last zabo goes.
        s.Host.RunSeconds(171);
        // Without monkeys nothing takes a zabo, so the count is set to its limit directly to end
        // the run.
        LevelControl.lostZabos = DataHolder.zabosToLose;
        Assert.True(s.Host.RunUntil(() => Tavizo.Platform.DrawList.ButtonNamed(s.Engine, "ExitSurvivalGame") != null, 30), "no survival end panel");
        s.Script(() => s.MenuReady, "press ExitSurvivalGame");
        Assert.Equal(17, s.Player.GetPlayerScore());

        // The box opens before its entries have arrived; the loading sign going away marks the end
        // of the read.
        s.Script(() => s.Shown("leadersBox") && !s.Shown("leadersLoading"), "press LeaderboardOpen(Survival)");
        Assert.Equal("1", s.Text("rankPlayerCard"));
        Assert.Equal(("Zabo Keeper", "17"), (s.Text("topThreeName[0]"), s.Text("topThreeScore[0]")));
    }

    [Fact]
    public void AGoogleAccountSignsInThroughTheFormAgainstTheIssuerAndBringsItsPhoto()
    {
        using var issuer = new TestOpenIdIssuer();
        var photo = Path.Join(cloudFolder, "photo.png");
        Tavizo.Tests.Content.PngFile.Write(photo, new Bitmap(64, 48));
        issuer.Picture = File.ReadAllBytes(photo);
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        string settings = issuer.GameSettingsJson;
        using var s = new OnlineSession(StoreFile, issuer.SignInClient(http, new ScriptedBrowser()),
            new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId), settings);

        s.Script(() => s.SignedIn && s.Player.GetPlayerImage() != null, "press ProfileBoxOpen", "press GoogleAndFacebook(false)");
        var player = s.Player;
        Assert.Equal((3, TestOpenIdIssuer.Email, ""), (player.GetSignInMethod(), player.GetPlayerEmail(), player.GetPlayerPass()));
        // The photo is the store's copy of the provider's, and comes from the store.
        Assert.Equal((TestOpenIdIssuer.Name, -1), (player.GetPlayerName(), player.GetPlayerAvatar()));
        Assert.StartsWith($"{Tavizo.Backend.Web.StoreImages.Scheme}AccountPhotos/{player.GetPlayerID()}/", player.GetAvatarURL());
        Assert.Equal((64, 48), (player.GetPlayerImage()!.Pixels.Width, player.GetPlayerImage()!.Pixels.Height));
        string id = player.GetPlayerID();

        // A new name in the profile, then out and in again: a returning player, whose profile is read.
        s.Script(() => s.MenuReady, "press ProfileBoxOpen", "type profileInputs Zabo Queen", "press updateProf");
        s.Script(() => s.MenuReady && !s.Manager!.currentSignStatus, "press ProfileBoxOpen", "press logOut");
        s.Script(() => s.SignedIn, "press ProfileBoxOpen", "press GoogleAndFacebook(false)");
        Assert.Equal((id, "Zabo Queen"), (player.GetPlayerID(), player.GetPlayerName()));
        Assert.Same(player.GetPlayerImage(), s.Engine.Find("placesForAvatar[1]")!.Require<ScreenImage>().Sprite);
    }

    [Fact]
    public void AGoogleAccountIsSignedInAtTheNextStartWithoutTheBrowserUntilTheProviderRefusesOrItSignsOut()
    {
        using var issuer = new TestOpenIdIssuer();
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var browser = new ScriptedBrowser();
        var client = issuer.SignInClient(http, browser);
        string settings = issuer.GameSettingsJson;
        using var s = new OnlineSession(StoreFile, client, new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId), settings);
        client.Kept = new KeptSignIn(Path.Join(s.DataDir, KeptSignIn.FileName), DesktopCredentialStore.ForDataFolder(s.DataDir));

        s.Script(() => s.SignedIn, "press ProfileBoxOpen", "press GoogleAndFacebook(false)");
        string id = s.Player.GetPlayerID();
        Assert.Equal(1, browser.Opens);

        // The next start: signed in at the boot through the kept grant, the browser left closed.
        s.Start();
        Assert.True(s.Player.GetSignInStatus());
        Assert.Equal(id, s.Player.GetPlayerID());
        Assert.Equal((1, 1), (browser.Opens, issuer.RefreshRequests));

        // The player withdrew the game's access at the provider: the boot's silent sign-in fails as
        // any does, with no browser, and the account features lead to the forms.
        issuer.RevokeRefreshTokens();
        s.Start(until: () => s.Shown("softErrorBox"));
        s.Script(() => s.MenuReady, "press er2_Continue");
        s.Script(() => s.Shown("authErrorBox"), "press ProfileBoxOpen");
        Assert.Equal((1, 2), (browser.Opens, issuer.RefreshRequests));
        Assert.False(File.Exists(client.Kept.Path));
        s.Script(() => s.SignedIn, "press UseAnotherAccount", "press GoogleAndFacebook(false)");
        Assert.Equal(2, browser.Opens);
        Assert.True(File.Exists(client.Kept.Path));

        s.Script(() => s.MenuReady && !s.Manager!.currentSignStatus, "press ProfileBoxOpen", "press logOut");
        Assert.False(File.Exists(client.Kept.Path));
        s.Start();
        Assert.False(s.Player.GetSignInStatus());
        Assert.Equal((2, 2), (browser.Opens, issuer.RefreshRequests));
    }

    /// <summary>The silent sign-in of a remembered Google account lands at the same frame of a headless
    /// run however long the provider takes, as every backend call does: the run is repeatable.</summary>
    [Fact]
    public void AHeadlessStartSignsARememberedGoogleAccountInAtTheSameFrameHoweverSlowTheProvider()
    {
        using var issuer = new TestOpenIdIssuer();
        var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        var client = issuer.SignInClient(http, new ScriptedBrowser());
        string settings = issuer.GameSettingsJson;
        using var s = new OnlineSession(StoreFile, client, new OpenIdTokenVerifier(new OpenIdIssuer(issuer.Issuer, http), TestOpenIdIssuer.ClientId), settings);
        client.Kept = new KeptSignIn(Path.Join(s.DataDir, KeptSignIn.FileName), DesktopCredentialStore.ForDataFolder(s.DataDir));
        s.Script(() => s.SignedIn, "press ProfileBoxOpen", "press GoogleAndFacebook(false)");

        var frames = new List<long>();
        foreach (int delay in new[] { 0, 0, 700 })
        {
            issuer.RefreshDelay = TimeSpan.FromMilliseconds(delay);
            s.Start();
            Assert.True(s.Player.GetSignInStatus(), $"not signed in at the start with the provider {delay} ms slow");
            frames.Add(s.Engine.Frame);
        }
        Assert.Equal(3, issuer.RefreshRequests);
        Assert.Equal([frames[0], frames[0], frames[0]], frames);
    }

    private static void GameSessionReset() => Tavizo.App.GameSession.ResetProcessState();
}
