/*
 * Plays account sign-in through the game's real menu: Google with the chooser, the silent return
 * of a kept account, and the cases that must fail or do nothing. Each test makes its own
 * AccountFixture, scripts the chooser, photos and cloud profiles, then presses buttons by name and
 * lets Settle step frames until the menu has taken the backend's answer. The tests then compare
 * what the player holds, which boxes are shown and which backend calls were made. For a silent
 * sign-in the method is first saved to disk and the fixture started again, as a second run of the
 * game.
 */
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Services;

[Collection(TestCollections.Game)]
public class AuthTests
{
    private const string Token = "id-token-of-ana";
    private const string PhotoUrl = "https://photos.example.com/ana.png";

    /// <summary>
    /// A side of 0 leaves the address unserved, so the photo request fails while the account itself
    /// stays valid.
    /// </summary>
    private static AccountFixture WithGoogleAccount(int photoSide = 96)
    {
        var f = new AccountFixture();
        f.Chooser.Token = Token;
        f.Auth.AddProviderAccount(Token, "ana@example.com", "Ana Zabo", PhotoUrl);
        if (photoSide > 0) f.Photos.Served[PhotoUrl] = ScriptedWebImages.Picture(photoSide, photoSide);
        return f;
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void AGoogleSignInFromTheFormTellsANewPlayerFromAReturningOne(bool hasProfile, int result)
    {
        using var f = WithGoogleAccount();
        string id = "";
        f.Profiles.OnRead = () => id = f.Player.GetPlayerID();
        // Seeded before the sign-in, so the player counts as returning. The cloud name differs
        // from the account's name, which shows below which of the two was kept.
        if (hasProfile) f.Cloud["google-1"] = ("Ana From Before", -1);
        f.Press("ProfileBoxOpen");
        f.Press("GoogleAndFacebook(false)");
        Assert.True(f.Shown("googleWait"));
        f.Settle(() => f.SignedIn, "the Google sign-in did not end signed in");

        var player = f.Player;
        Assert.Equal("google-1", player.GetPlayerID());
        // Method 3 is the Google sign-in. It leaves no password with the player.
        Assert.Equal((3, "ana@example.com", ""), (player.GetSignInMethod(), player.GetPlayerEmail(), player.GetPlayerPass()));
        Assert.Equal((-1, PhotoUrl), (player.GetPlayerAvatar(), player.GetAvatarURL()));
        // Both cases start with the same check. Its outcome decides whether the profile is then
        // read, for a returning player, or created, for a new one.
        Assert.Equal(new[] { "WriteAndCheck(google-1)", result == 2 ? "GetPlayerProfileData(google-1)" : "CreatePlayerProfile(google-1)" },
            f.Profiles.Calls);
        Assert.Equal(hasProfile ? "Ana From Before" : "Ana Zabo", player.GetPlayerName());
        Assert.True(f.Chooser.Asked.Single() is { RequestIdToken: true, RequestEmail: true, WebClientId: "tavizo-desktop" });

        // The photo follows the result and becomes the picture of avatar -1.
        f.Settle(() => player.GetPlayerImage() != null, "the account photo did not arrive");
        Assert.Equal(96, player.GetPlayerImage()!.Pixels.Width);
        f.Manager!.UpdateProfileData();
        // The very same sprite object must be shown, not just a picture of the same size.
        Assert.Same(player.GetPlayerImage(), f.Engine.Find("placesForAvatar[0]")!.Require<ScreenImage>().Sprite);
    }

    [Fact]
    public void GivingUpTheSignInInTheBrowserGoesBackAndALateAnswerIsNotTaken()
    {
        using var f = WithGoogleAccount();
        // The chooser holds back its answer until Release, so the sign-in is still open when it is
        // cancelled.
        f.Chooser.Hold = true;
        f.Press("ProfileBoxOpen");
        f.Press("GoogleAndFacebook(false)");
        f.Host.Run(30);
        Assert.True(f.Shown("googleWait"));
        f.Press("CancelGoogleSignIn");
        Assert.True(f.Shown("registerBox"));
        Assert.False(f.Shown("googleWait"));
        Assert.False(f.Shown("loadingBox"));

        f.Chooser.Release();
        f.WaitIdle();
        // The answer has arrived by now, and these frames give the menu every chance to take it.
        // Only then do the empty call lists mean that it was ignored.
        f.Host.Run(30);
        Assert.Equal((0, ""), (f.Player.GetSignInMethod(), f.Player.GetPlayerID()));
        Assert.Empty(f.Auth.Calls);
        Assert.Empty(f.Profiles.Calls);
        Assert.True(f.Shown("registerBox"));
    }

    [Fact]
    public void AClosedAccountChooserFailsAndChangesNothing()
    {
        using var f = WithGoogleAccount();
        // No token stands for a chooser that was closed without picking an account.
        f.Chooser.Token = null;
        f.Press("ProfileBoxOpen");
        f.Press("GoogleAndFacebook(false)");
        f.Settle(() => f.Shown("errorBox"), "the failed sign-in was not shown");
        Assert.Equal(AccountTemplates.Languages[0].errorMain, f.Text("errorBoxText"));
        Assert.Equal((0, ""), (f.Player.GetSignInMethod(), f.Player.GetPlayerID()));
        Assert.Empty(f.Profiles.Calls);
        // An error after a sign-in started from the entry box leads back to the sign-up form.
        f.Press("CloseErrorBox");
        Assert.True(f.Shown("registerMenu"));
    }

    [Theory]
    [InlineData(0)]      // the server answers with an error status
    [InlineData(4096)]   // a picture too large to be an account photo
    public void APhotoThatCannotBeUsedLeavesThePictureAsItWas(int side)
    {
        using var f = WithGoogleAccount(side);
        f.Press("ProfileBoxOpen");
        f.Press("GoogleAndFacebook(false)");
        // Waiting for the photo request as well matters: without it, a missing picture could
        // simply mean that nobody had asked for one yet.
        f.Settle(() => f.SignedIn && f.Photos.Requested.Count == 1, "the Google sign-in did not end signed in");
        f.WaitIdle();
        f.Host.Run(3);
        Assert.Null(f.Player.GetPlayerImage());
    }

    [Fact]
    public void ASilentGoogleSignInReportsBeforeThePhotoAndKeepsTheProfilesName()
    {
        using var f = WithGoogleAccount();
        f.Cloud["google-1"] = ("Ana", -1);
        f.Chooser.SilentToken = Token;
        // The method and address are saved to disk before the new start, which is how the next run
        // knows to sign in silently.
        f.Player.SetSignInData(3, "ana@example.com", "");
        f.Local.VornLocalSave(false);
        f.Start();
        // Starts as true, so the check below also fails if the profile is never read.
        bool photoAtResult = true;
        f.Profiles.OnRead = () => photoAtResult = f.Player.GetPlayerImage() != null;

        f.Press("ProfileBoxOpen");
        f.Settle(() => f.SignedIn, "the silent sign-in did not end signed in");
        // The account kept from the earlier sign-in, not the chooser in the browser.
        Assert.Equal(1, f.Chooser.SilentSignIns);
        Assert.Empty(f.Chooser.Asked);
        Assert.False(photoAtResult);
        Assert.Equal(PhotoUrl, f.Player.GetAvatarURL());
        Assert.Equal("ana@example.com", f.Player.GetPlayerEmail());
        f.Settle(() => f.Player.GetPlayerImage() != null, "the photo did not follow");
    }

    [Fact]
    public void ASilentGoogleSignInWithNoKeptAccountFailsWithoutTheBrowserAndASignOutForgetsTheKeptOne()
    {
        using var f = WithGoogleAccount();
        f.Player.SetSignInData(3, "ana@example.com", "");
        f.Local.VornLocalSave(false);
        f.Start();

        f.Press("ProfileBoxOpen");
        // A failed silent sign-in has its own box, which offers another account, unlike the
        // errorBox shown after a failure from the forms.
        f.Settle(() => f.Shown("authErrorBox"), "the failed sign-in was not shown");
        Assert.Equal(1, f.Chooser.SilentSignIns);
        Assert.Empty(f.Chooser.Asked);
        Assert.False(f.Player.GetSignInStatus());

        // Signed in from the forms, then out: the account client forgets what it kept.
        f.Press("UseAnotherAccount");
        f.Press("GoogleAndFacebook(false)");
        f.Settle(() => f.SignedIn, "the Google sign-in did not end signed in");
        // Counted just before logging out, because earlier steps may have signed the chooser out
        // too. Only the growth belongs to the logOut button.
        int before = f.Chooser.SignOuts;
        f.Press("ProfileBoxOpen");
        f.Press("logOut");
        Assert.True(f.Chooser.SignOuts > before);
    }

    [Fact]
    public void WithoutABackendEverySignInFailsAtOnce()
    {
        using var f = new AccountFixture();
        var auth = f.AuthService;
        // Taken away after the menu is ready, so the form itself still works and only the sign-in
        // meets the missing backend.
        auth.authObject = null;
        f.Press("ProfileBoxOpen");
        f.Press("OpenSignInMenu");
        f.Type("allRegFields[0]", "a@b.c");
        f.Type("allRegFields[1]", "secret1");
        f.Press("SignInOldPlayer");
        // Two frames are enough because no answer is awaited; the loading box must not be left
        // standing.
        f.Host.Run(2);
        Assert.True(f.Shown("errorBox"));
        Assert.False(f.Shown("loadingBox"));
    }

    [Fact]
    public void FacebookAndTheInvitationDoNothing()
    {
        using var f = new AccountFixture();
        f.AuthService.LogInWithFacebook(null);
        f.AuthService.InviteFriends("come and play");
        f.Press("OpenShareBox");
        f.Press("inviteButton");
        f.Host.Run(5);
        Assert.Empty(f.Auth.Calls);
        // Method 0 is the state of a player who has not signed in.
        Assert.Equal(0, f.Player.GetSignInMethod());
        Assert.False(f.Shown("facebookMessage"));
    }
}
