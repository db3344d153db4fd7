/*
 * Tests the profile panel, the avatar box, signing out, silent sign-in and account deletion, using
 * an AccountFixture whose backend parts record their calls. Tests start from SignedIn, which
 * registers an account through the menu, from Remembered, which restarts the game with stored
 * sign-in data, or from a bare fixture whose accounts they add. Sign-ins and deletions take time,
 * so Settle runs the game until a condition holds, with a message for when it does not. Results
 * are then compared in three places: the boxes on screen, the player's record and the calls that
 * reached the backend.
 */
using Tavizo.Content;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Tests.Services;

namespace Tavizo.Tests.Frontend;

[Collection(TestCollections.Game)]
public class ProfilePanelTests
{
    /// <summary>
    /// Registering makes profile calls of its own, so the list is cleared; tests then count just
    /// the calls caused by their own presses.
    /// </summary>
    private static AccountFixture SignedIn(string name = "Keeper")
    {
        var f = new AccountFixture();
        f.Register(name, "keeper@example.com", "secret1");
        f.Profiles.Calls.Clear();
        return f;
    }

    /// <summary>A new run of the game on a device that remembers an account with <paramref name="remembered"/>
    /// as its password, while the backend knows it by <paramref name="password"/>.</summary>
    private static AccountFixture Remembered(string email, string password, string remembered, (string, int) profile,
        out Tavizo.Platform.BackendUser user)
    {
        // The sign-in data is saved to the device before Start, because the new run learns of the
        // account from the stored settings. When the two passwords differ, its silent sign-in is
        // refused.
        var f = new AccountFixture();
        user = f.Auth.Add(email, password);
        f.Cloud[user.UserId] = profile;
        f.Player.SetSignInData(1, email, remembered);
        f.Local.VornLocalSave(false);
        f.Start();
        return f;
    }

    /// <summary>
    /// Returns the picture that the named image displays now; a missing object or image component
    /// fails the test.
    /// </summary>
    private static Sprite? Shown(AccountFixture f, string image) => f.Engine.Find(image)!.Require<ScreenImage>().Sprite;

    /// <summary>
    /// The limit lies between the two cases: three characters are refused with an error and no
    /// write, four are accepted and written once.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("abcd", true)]
    public void TheProfileNameNeedsMoreThanThreeCharacters(string name, bool accepted)
    {
        using var f = SignedIn();
        f.Press("ProfileBoxOpen");
        Assert.Equal("Keeper", f.Field("profileInputs"));
        f.Type("profileInputs", name);
        f.Press("updateProf");

        Assert.Equal(!accepted, f.Shown("profErrorBox"));
        Assert.Equal(!accepted, f.Shown("profileBox"));
        Assert.Equal(accepted ? name : "Keeper", f.Player.GetPlayerName());
        Assert.Equal(accepted ? 1 : 0, f.Profiles.Calls.Count(c => c == "UpdatePlayerProfile"));
        if (accepted) Assert.Equal(name, f.Text("allNameFields[0]"));
        else
        {
            // Confirming the error leads back to the open profile box, so the player can correct
            // the name.
            f.Press("er2_OK");
            Assert.False(f.Shown("profErrorBox"));
            Assert.True(f.Shown("profileBox"));
        }
    }

    [Fact]
    public void ANameStillBeingTypedWhenUpdateIsPressedCounts()
    {
        using var f = SignedIn();
        f.Press("ProfileBoxOpen");
        // Sets the text directly instead of through Type, leaving the name as one whose typing has
        // not been finished when Update is pressed.
        f.Engine.Find("profileInputs")!.Require<TextInput>().Text = "Still typing";
        f.Press("updateProf");
        Assert.Equal("Still typing", f.Player.GetPlayerName());
        Assert.Equal(new[] { "UpdatePlayerProfile" }, f.Profiles.Calls);
    }

    /// <summary>
    /// Three visits to the panel share one list of calls: the first changes nothing, the second
    /// changes the avatar, and the third changes avatar and name but is cancelled.
    /// </summary>
    [Fact]
    public void OnlyAChangeIsWrittenAndCancelRestoresTheOldAvatarEverywhere()
    {
        using var f = SignedIn();
        var collection = f.Manager!.avatarsCollection;
        f.Press("ProfileBoxOpen");
        f.Press("updateProf");
        Assert.Empty(f.Profiles.Calls); // nothing changed, nothing written

        f.Press("ProfileBoxOpen");
        f.Press("openAvatars");
        f.Press("SelectThisAvatar(5)");
        Assert.False(f.Shown("avatarBox"));
        // Avatar numbers start at 1 and the collection at 0, so avatar 5 is picture 4. It is
        // displayed before Update, as a preview.
        Assert.Same(collection[4], Shown(f, "placesForAvatar[0]"));
        f.Press("updateProf");
        Assert.Equal(new[] { "UpdatePlayerProfile" }, f.Profiles.Calls);
        Assert.Equal(5, f.Cloud[f.Player.GetPlayerID()].Avatar);

        f.Press("ProfileBoxOpen");
        f.Press("openAvatars");
        f.Press("SelectThisAvatar(9)");
        f.Type("profileInputs", "Somebody else");
        Assert.Same(collection[8], Shown(f, "placesForAvatar[1]"));
        f.Press("cancelProf");
        Assert.Equal(5, f.Player.GetPlayerAvatar());
        Assert.Same(collection[4], Shown(f, "placesForAvatar[0]"));
        Assert.Same(collection[4], Shown(f, "placesForAvatar[1]"));
        Assert.Equal("Keeper", f.Player.GetPlayerName());
        Assert.Equal("Keeper", f.Field("profileInputs"));
        // Still the single call from the second visit, so the cancelled changes were not sent.
        Assert.Single(f.Profiles.Calls);
    }

    /// <summary>
    /// Positive numbers select from the collection, while negative ones stand for the account's own
    /// photo. Two images are checked for each case: the player's picture and the photo's button in
    /// the avatar box.
    /// </summary>
    [Fact]
    public void EachAvatarNumberShowsItsPicture()
    {
        using var f = SignedIn();
        var m = f.Manager!;
        var photo = new Sprite("photo", new System.Numerics.Vector2(1, 1), () => new Bitmap(1, 1));
        var fallback = m.avatarsCollection[AccountArt.AvatarCount - 1];
        // Avatar 5 gives picture 4. Numbers outside the collection, such as 0 and 99, give the
        // last picture. With a photo set, -1 and -3 both show it; without one, -1 falls back to
        // the last picture but -3 shows none.
        var cases = new (int Avatar, Sprite? Photo, Sprite? Expected)[]
        {
            (0, null, fallback), (5, null, m.avatarsCollection[4]), (-1, null, fallback), (-1, photo, photo), (-3, photo, photo),
            (-3, null, null), (99, null, fallback),
        };
        foreach (var (avatar, image, expected) in cases)
        {
            f.Player.SetPlayerAvatar(avatar);
            f.Player.SetPlayerImage(image);
            m.UpdateProfileData();
            Assert.Same(expected, Shown(f, "placesForAvatar[0]"));
            // The button of avatar -1 does not depend on the chosen number: it shows the photo
            // when there is one and the last picture otherwise.
            Assert.Same(image ?? fallback, Shown(f, "SelectThisAvatar(-1)"));
        }
    }

    [Fact]
    public void SignOutEndsTheSessionAndTheNextMenuVisitAsksForAnAccount()
    {
        using var f = SignedIn();
        // Gives the session a backup to forget; without it the checks below would hold even if
        // signing out cleared nothing.
        f.Local.SetGameBackupData(new Dictionary<string, object?> { ["PlayerLevel"] = "9" });
        f.Press("ProfileBoxOpen");
        f.Press("logOut");

        Assert.False(f.Player.GetSignInStatus());
        Assert.Equal((0, "", ""), (f.Player.GetSignInMethod(), f.Player.GetPlayerEmail(), f.Player.GetPlayerPass()));
        Assert.Equal(1, f.Auth.SignOuts);
        Assert.False(f.Local.BackupAvailable);
        Assert.Empty(f.Local.RawBackup);
        Assert.False(f.Shown("playerCard"));
        Assert.True(f.Shown("gameSettings"));

        // Back from a game run: the menu is made afresh from the player data.
        f.Engine.LoadScene(SceneIndex.Menu);
        f.Host.Step();
        // Loading the scene replaces the manager, so the test waits for the new one to finish its
        // preparation before using it.
        f.Settle(() => f.Manager is { doneInitialize: true }, "the menu was not prepared again");
        Assert.False(f.Manager!.currentSignStatus);
        f.Press("ProfileBoxOpen");
        Assert.True(f.Shown("registerBox"));
        Assert.False(f.Shown("profileBox"));

        // The next start remembers no account either.
        f.Start();
        Assert.Equal(0, f.Player.GetSignInMethod());
    }

    /// <summary>
    /// Signs in two accounts one after the other in the same run. The backup and level of the first
    /// must not reach the second.
    /// </summary>
    [Fact]
    public void AnotherAccountDoesNotInheritTheBackupOfTheOneBefore()
    {
        using var f = new AccountFixture();
        var first = f.Auth.Add("first@example.com", "secret1");
        var second = f.Auth.Add("second@example.com", "secret2");
        f.Cloud[first.UserId] = ("First", 1);
        f.Cloud[second.UserId] = ("Second", 2);
        // Runs when a profile is read and plays the part of the cloud: it delivers a backup for
        // the first account's ID and leaves the second without one.
        f.Profiles.OnRead = () =>
        {
            // The first account has a backup at level 9 in the cloud; the second has none.
            if (f.Player.GetPlayerID() == first.UserId)
                f.Local.SetGameBackupData(new Dictionary<string, object?> { ["PlayerLevel"] = "9", ["PlayerStars"] = "3,3" });
        };
        f.SignIn("first@example.com", "secret1");
        f.Settle(() => f.SignedIn, "the first account was not signed in");
        Assert.Equal(9, DataHolder.playerLevel);

        f.Press("ProfileBoxOpen");
        f.Press("logOut");
        f.SignIn("second@example.com", "secret2");
        f.Settle(() => f.SignedIn, "the second account was not signed in");
        Assert.Equal(second.UserId, f.Player.GetPlayerID());
        // Level 9 came from the first account's backup; the second starts from the default level
        // 1.
        Assert.Equal(1, DataHolder.playerLevel);
        Assert.False(f.Local.BackupAvailable);
    }

    [Fact]
    public void ARememberedAccountThatNoLongerSignsInCanBeLeftForTheForms()
    {
        // The backend knows a newer password than the device remembers, so the silent sign-in is
        // bound to fail.
        using var f = Remembered("moved@example.com", "changed-elsewhere", "the-old-one", ("Mover", 2), out _);

        f.Press("ProfileBoxOpen");
        f.Settle(() => f.Shown("authErrorBox"), "the failed sign-in was not shown");
        f.Press("UseAnotherAccount");
        Assert.True(f.Shown("registerBox"));
        // Choosing another account forgets the remembered one, so the form starts with no sign-in
        // method set.
        Assert.Equal(0, f.Player.GetSignInMethod());
        f.Press("OpenSignInMenu");
        f.Type("allRegFields[0]", "moved@example.com");
        f.Type("allRegFields[1]", "changed-elsewhere");
        f.Press("SignInOldPlayer");
        f.Settle(() => f.SignedIn, "the new password did not sign in");
        Assert.Equal(("Mover", "changed-elsewhere"), (f.Player.GetPlayerName(), f.Player.GetPlayerPass()));
    }

    /// <summary>
    /// Goes through two kinds of failure behind the same error box, a refused sign-in and a failed
    /// profile read, and checks that Retry repeats the step that failed.
    /// </summary>
    [Fact]
    public void AFailedSilentSignInOffersRetryAndCancel()
    {
        using var f = Remembered("back@example.com", "right-one", "wrong-one", ("Back Again", 3), out var user);
        // The remembered method is known as soon as the menu is there, before any feature has
        // tried to sign in.
        Assert.Equal(1, f.Manager!.currentSignID);

        f.Press("LeaderboardOpen(Survival)");
        f.Settle(() => f.Shown("authErrorBox"), "the failed sign-in was not shown");
        Assert.False(f.Shown("gameSettings"));
        Assert.False(f.Shown("loadingBox"));
        Assert.False(f.Player.GetSignInStatus());
        f.Press("er1_Cancel");
        Assert.True(f.Shown("gameSettings"));
        Assert.False(f.Manager.currentSignStatus);

        f.Press("ProfileBoxOpen");
        f.Settle(() => f.Shown("authErrorBox"), "the second attempt was not refused");
        // Retry signs in with the data in the player's record, so correcting the password there is
        // enough for the next attempt.
        f.Player.SetSignInData(1, "back@example.com", "right-one");
        f.Press("er1_Retry");
        f.Settle(() => f.SignedIn, "Retry did not sign in");
        Assert.Equal(("Back Again", 3), (f.Player.GetPlayerName(), f.Player.GetPlayerAvatar()));
        // A single profile read in total: the two refused attempts never got as far as reading a
        // profile.
        Assert.Equal(new[] { $"GetPlayerProfileData({user.UserId})" }, f.Profiles.Calls);

        // A failed profile read is retried as a profile read, not as a new sign-in.
        f.Engine.LoadScene(SceneIndex.Menu);
        f.Host.Step();
        f.Settle(() => f.Manager is { doneInitialize: true }, "the menu was not prepared again");
        // Makes the menu treat the player as not yet signed in, so the next account feature runs
        // the silent sign-in again.
        f.Manager!.currentSignStatus = false;
        f.Profiles.ReadFails = true;
        int signIns = f.Auth.Calls.Count;
        f.Press("OpenCloudMenu");
        f.Settle(() => f.Shown("authErrorBox"), "the failed profile read was not shown");
        // The account itself was accepted and just its profile could not be read, so changing
        // accounts is not offered.
        Assert.False(f.Pressable("UseAnotherAccount"));
        f.Profiles.ReadFails = false;
        f.Press("er1_Retry");
        f.Settle(() => f.SignedIn, "Retry did not read the profile");
        // If the count stood at 3 before, pressing OpenCloudMenu makes it 4, and Retry must leave
        // it there because it repeats the profile read alone.
        Assert.Equal(signIns + 1, f.Auth.Calls.Count);
    }

    [Fact]
    public void TheAvatarBoxMarksThePlayersPictureAndOnlyThat()
    {
        using var f = SignedIn();
        f.Press("ProfileBoxOpen");
        f.Press("openAvatars");
        f.Host.Step();
        // A new account has the default picture, which is not in the box: nothing is marked.
        Assert.DoesNotContain(Enumerable.Range(-1, AccountArt.AvatarCount + 1), n => f.Shown($"SelectThisAvatar({n}) chosen"));

        f.Press("SelectThisAvatar(7)");
        f.Press("openAvatars");
        f.Host.Step();
        // Range takes a start and a count, so this runs from -1, the photo's button, to
        // AvatarCount - 1. With 10 pictures that would be -1 to 9, leaving out the last picture,
        // which serves as the default.
        var marked = Enumerable.Range(-1, AccountArt.AvatarCount + 1).Where(n => f.Shown($"SelectThisAvatar({n}) chosen"));
        Assert.Equal(new[] { 7 }, marked);
        Assert.True(f.Pressable("SelectThisAvatar(7)"), "the mark must not take the button's clicks");
    }

    /// <summary>
    /// Decodes the saved progress file itself and returns the owner stored in it, so a test can
    /// check the disk and not just the player's record.
    /// </summary>
    private static string ProgressOwner(AccountFixture f) =>
        ((System.Formats.Nrbf.ClassRecord)System.Formats.Nrbf.NrbfDecoder.Decode(File.OpenRead(Path.Join(f.DataDir, "Zabo.gsv")))).GetString("gsv01")!;

    /// <summary>
    /// Tries the deletion twice, first with a wrong password and then with the right one. The
    /// progress outlives the account, but its owner changes from the e-mail address to NONE.
    /// </summary>
    [Fact]
    public void DeletingTheAccountAsksForThePasswordThenSignsOutAndKeepsTheProgressAsNobodys()
    {
        using var f = SignedIn();
        Assert.Equal("keeper@example.com", f.Player.GetSaveFileID());
        f.Press("ProfileBoxOpen");
        f.Press("deleteAccount");
        Assert.True(f.Shown("deleteBox"));
        Assert.False(f.Shown("profileBox"));
        Assert.True(f.Shown("deletePassword"));

        // A wrong password: the box stays and says so; nothing is forgotten.
        f.Type("deletePassword", "not-it");
        f.Press("deleteConfirm");
        // The refused attempt ends when the loading box goes; the delete box stays open, so it
        // cannot serve as the sign of completion.
        f.Settle(() => !f.Shown("loadingBox"), "the refused deletion did not end");
        Assert.True(f.Shown("deleteBox"));
        Assert.Contains("not deleted", f.Text("deleteNote"));
        Assert.Equal(1, f.Player.GetSignInMethod());

        f.Type("deletePassword", "secret1");
        f.Press("deleteConfirm");
        f.Settle(() => !f.Shown("deleteBox") && !f.Shown("loadingBox"), "the deletion did not end");
        // Both attempts reached the backend, the refused one and the accepted one, so the password
        // is judged there.
        Assert.Equal(2, f.Auth.Calls.Count(c => c == "DeleteAccount"));
        Assert.False(f.Manager!.currentSignStatus);
        Assert.Equal((0, "", ""), (f.Player.GetSignInMethod(), f.Player.GetPlayerEmail(), f.Player.GetPlayerPass()));
        Assert.Equal("NONE", f.Player.GetSaveFileID());
        // The new owner must be in the file as well, or the next run would still tie the progress
        // to the deleted account.
        Assert.Equal("NONE", ProgressOwner(f));
        Assert.True(f.Shown("gameSettings"));
        // The account is gone at the backend: it signs in no more.
        f.SignIn("keeper@example.com", "secret1");
        f.Settle(() => f.Shown("errorBox"), "the deleted account still signed in");
    }

    /// <summary>
    /// This account has no password in the game, so the delete box hides that field and confirming
    /// asks the account chooser again.
    /// </summary>
    [Fact]
    public void AGoogleAccountIsDeletedAfterAFreshGoogleSignInInsteadOfAPassword()
    {
        using var f = new AccountFixture();
        // The chooser hands out this token and the backend maps the same token to the account, so
        // the two strings must match.
        f.Chooser.Token = "id-token-of-ana";
        f.Auth.AddProviderAccount("id-token-of-ana", "ana@example.com", "Ana Zabo", "");
        f.Press("ProfileBoxOpen");
        f.Press("GoogleAndFacebook(false)");
        f.Settle(() => f.SignedIn, "the Google sign-in did not end signed in");
        // Counted after the first sign-in, so the one further request expected below belongs to
        // the deletion.
        int asked = f.Chooser.Asked.Count;

        f.Press("ProfileBoxOpen");
        f.Press("deleteAccount");
        Assert.False(f.Shown("deletePassword"));
        Assert.Contains("Google", f.Text("deleteNote"));
        f.Press("deleteConfirm");
        f.Settle(() => !f.Shown("deleteBox") && !f.Shown("loadingBox"), "the deletion did not end");
        Assert.Equal(asked + 1, f.Chooser.Asked.Count);
        Assert.Equal(0, f.Player.GetSignInMethod());
        Assert.Equal("NONE", f.Player.GetSaveFileID());
    }

    /// <summary>
    /// Cancelling returns to the profile box, sends nothing to the backend and leaves the player
    /// signed in.
    /// </summary>
    [Fact]
    public void CancelLeavesTheAccountAsItWas()
    {
        using var f = SignedIn();
        f.Press("ProfileBoxOpen");
        f.Press("deleteAccount");
        f.Press("deleteCancel");
        Assert.True(f.Shown("profileBox"));
        Assert.DoesNotContain("DeleteAccount", f.Auth.Calls);
        Assert.True(f.Manager!.currentSignStatus);
    }
}
