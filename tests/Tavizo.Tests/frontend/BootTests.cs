/*
 * Runs the boot scene headless and checks where it comes to rest: at the menu, or at the
 * connection, update or soft error box. A test sets up a BootFixture with the remote values,
 * stored files and scripted answers it needs, calls Start, and steps with RunToOutcome. What the
 * boot reads early has to be in place before Start; later a test presses buttons or changes the
 * doubles to steer the next attempt. The results are read from the live scene, the doubles' call
 * lists, the data folder and the static DataHolder.
 */
using System.Globalization;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using static Tavizo.Tests.Frontend.BootFixture;

namespace Tavizo.Tests.Frontend;

/// <summary>
/// DataHolder's fields are static and so shared by the games of one process; xUnit does not run
/// tests of the same collection in parallel, which keeps them from overwriting each other's
/// progress.
/// </summary>
[Collection(TestCollections.Game)]
public class BootTests
{
    [Fact]
    public void First_start_without_network_stops_at_the_connection_box_and_Retry_goes_through_to_the_menu()
    {
        using var f = new BootFixture();
        f.Remote.Online = false;
        f.Start();

        Assert.Equal(Outcome.HardError, f.RunToOutcome());
        Assert.Equal(SceneIndex.Boot, f.Engine.SceneIndex);
        Assert.False(f.Shown("loadingBox"));
        Assert.Equal(1, f.ErrorSounds);
        // A start that fails at the fetch leaves no settings behind, so the next one still counts
        // as a first start.
        Assert.False(File.Exists(f.SettingsPath));
        Assert.Equal(new[] { "er1_Retry", "er1_Exit" }, DrawList.ButtonNames(f.Engine));

        // Still offline: the box comes back, after a new fetch.
        f.Press("er1_Retry");
        // Press has already stepped one frame; this is the second. The old box must be gone before
        // RunToOutcome is called again, or it would report HardError at once without waiting for
        // the new attempt.
        f.Host.Step();
        Assert.False(f.Shown("errorBox"));
        Assert.True(f.Shown("loadingBox"));
        Assert.Equal(Outcome.HardError, f.RunToOutcome());
        // One fetch from the start and one from Retry.
        Assert.Equal(2, f.Remote.Fetches);
        Assert.Equal(2, f.ErrorSounds);

        f.Remote.Online = true;
        f.Press("er1_Retry");
        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.True(File.Exists(f.SettingsPath));
        Assert.Equal(1, DataHolder.playerLevel);
        Assert.All(DataHolder.playerStar, s => Assert.Equal(0, s));
        Assert.Equal(0, f.Player.GetAdCounter());
        Assert.Equal(1, f.Player.GetGameLanguage());
    }

    [Fact]
    public void A_new_player_boots_in_language_1_through_the_binder_to_the_menu_with_the_real_backend()
    {
        using var f = new BootFixture();
        var boot = f.Start();

        // The binder hands the boxes over and removes its own object.
        Assert.True(f.Host.RunUntil(() => boot.updateGameBox != null, 2));
        Assert.NotNull(f.Engine.Find("BootTemplate(1)"));
        Assert.Null(f.Engine.Find("BootTemplate(3)"));
        Assert.False(f.Shown("languageMenu"));
        // RunUntil stopped on the frame the boxes were handed over, and the binder's object may
        // outlive that moment by a few frames.
        f.Host.Run(3);
        Assert.Null(f.Engine.Find(BootTemplates.BinderName));
        Assert.Same(f.Engine.Find("er1_Retry")!.Get<Button>(), boot.er1_Retry);

        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.Equal(0, f.ErrorSounds);
        // The test never called ServerSays, so the configuration file was created by the running
        // code.
        Assert.True(File.Exists(Path.Join(f.DataDir, Tavizo.Backend.EmbeddedBackend.RemoteConfigFileName)));
        Assert.True(File.Exists(f.SettingsPath));
        // Without stored sign-in data the account service is set up, but no silent sign-in is
        // tried.
        Assert.Equal(new[] { "RunVornAuth" }, f.Accounts.Calls);
        Assert.False(f.Player.GetSignInStatus());
    }

    [Fact]
    public void A_stored_language_3_boots_the_Japanese_screen()
    {
        using var f = new BootFixture();
        // The newer version makes the boot stop at the update box, so the template's labels are
        // still in the scene to be read.
        f.ServerSays(android: "0.2");
        f.Returning(p => p.SetGameLanguage(3));
        f.Start();

        Assert.Equal(Outcome.Update, f.RunToOutcome());
        Assert.NotNull(f.Engine.Find("BootTemplate(3)"));
        Assert.Null(f.Engine.Find("BootTemplate(1)"));
        Assert.Equal(BootTemplates.Japanese.Update, f.Engine.Find("er3_Update label")!.Require<ScreenText>().Value);
        Assert.Equal(BootTemplates.Japanese.UpdateTitle, f.Engine.Find("updateGameBox title")!.Require<ScreenText>().Value);
    }

    /// <summary>
    /// Versions are compared in single precision: 0.10000000149 rounds to the same float as 0.1 and
    /// passes, while 0.1001 does not. A -1 in any of the three values ends at the connection box.
    /// The last limit, 4294967295, has the 32 bits of a signed -1, so it must not be narrowed to an
    /// int before that check.
    /// </summary>
    [Theory]
    // Android and iOS versions, remote ad limit → where the boot stops
    [InlineData("0.1", "0.1", "0", Outcome.Menu)]
    [InlineData("0.2", "0.1", "0", Outcome.Update)]
    [InlineData("0.10000000149", "0.1", "0", Outcome.Menu)] // the same number in single precision
    [InlineData("0.1001", "0.1", "0", Outcome.Update)]
    [InlineData("1", "0.1", "0", Outcome.Update)]
    [InlineData("0.1", "9.5", "0", Outcome.Menu)] // the iOS version is not compared
    [InlineData("-1", "0.1", "0", Outcome.HardError)]
    [InlineData("0.1", "-1", "0", Outcome.HardError)]
    [InlineData("0.1", "0.1", "-1", Outcome.HardError)]
    [InlineData("0.1", "0.1", "4294967295", Outcome.Menu)] // a huge limit is no fetch failure
    public void Version_check(string android, string ios, string counter, Outcome expected)
    {
        using var f = new BootFixture();
        f.ServerSays(android, ios, counter);
        f.Start();

        Assert.Equal(expected, f.RunToOutcome());
        // Nothing of the player's is loaded or written when the boot stops at a box.
        Assert.Equal(expected == Outcome.Menu, File.Exists(f.SettingsPath));
    }

    [Fact]
    public void The_update_box_opens_the_store_page_of_the_settings_and_stays_until_Exit()
    {
        using var f = new BootFixture();
        // The settings file has to lie in the data folder before Start creates the game.
        File.WriteAllText(Path.Join(f.DataDir, Tavizo.App.GameSettings.FileName), """{ "StorePageUrl": "https://store.example.org/tavizo" }""");
        f.ServerSays(android: "0.2");
        f.Start();
        Assert.Equal(Outcome.Update, f.RunToOutcome());

        f.Press("er3_Update");
        // A second press shows that the box stays usable after the page was opened; Opened
        // collects the addresses in place of a browser.
        f.Press("er3_Update");
        Assert.Equal(new[] { "https://store.example.org/tavizo", "https://store.example.org/tavizo" }, f.Opened);
        Assert.True(f.Shown("updateGameBox"));
        Assert.False(f.Engine.QuitRequested);

        f.Press("er3_Exit");
        Assert.True(f.Engine.QuitRequested);
    }

    /// <summary>
    /// A picture is asked for only while the device counter is below the remote limit and all three
    /// texts are filled. With limit 3, a counter of 3 asks for nothing and a counter of 1 does, and
    /// stays 1, as the boot itself does not count a showing. Limit 0 resets a counter of 5 to 0 and
    /// saves it; a counter already at 0 causes no write.
    /// </summary>
    [Theory]
    // remote limit, device counter, the ad text left empty → picture asked for, device counter after, settings rewritten
    [InlineData(3, 3, "", false, 3, false)]
    [InlineData(3, 1, "", true, 1, false)]
    [InlineData(0, 5, "", false, 0, true)]
    [InlineData(0, 0, "", false, 0, false)]
    [InlineData(5, 0, "AdLinkaND", false, 0, false)]
    [InlineData(5, 0, "AdImageName", false, 0, false)]
    [InlineData(5, 0, "AdLinkiOS", false, 0, false)]
    public void Promotional_ad_counters(int remote, int device, string emptyText, bool fetched, int after, bool rewritten)
    {
        using var f = new BootFixture();
        f.ServerSays(counter: remote.ToString(CultureInfo.InvariantCulture), image: emptyText == "AdImageName" ? "" : "spring.png",
            link: emptyText == "AdLinkaND" ? "" : "https://promo.example.org",
            linkIos: emptyText == "AdLinkiOS" ? "" : "https://promo.example.org/ios");
        f.Returning(p => p.SetAdCounter(device), level: 4);
        var written = File.GetLastWriteTimeUtc(f.SettingsPath);
        // Dating the file five minutes back makes a rewrite visible even if it follows within the
        // clock's resolution.
        File.SetLastWriteTimeUtc(f.SettingsPath, written.AddMinutes(-5));
        f.Start();

        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.Equal(fetched ? new[] { "spring.png" } : Array.Empty<string>(), f.Storage.Requested);
        Assert.Equal(fetched, f.Ads.CheckVornAdStatus());
        Assert.Equal(fetched ? "https://promo.example.org" : "", f.Ads.vornAdLink);
        Assert.Equal(after, f.Player.GetAdCounter());
        // An untouched file is at minus five minutes, below the minus one threshold; a rewritten
        // one carries the present time, above it.
        Assert.Equal(rewritten, File.GetLastWriteTimeUtc(f.SettingsPath) > written.AddMinutes(-1));
        Assert.Equal(4, DataHolder.playerLevel);
    }

    [Fact]
    public void A_picture_that_does_not_arrive_leaves_no_ad_and_no_box()
    {
        using var f = new BootFixture();
        f.ServerSays(counter: "2", image: "spring.png", link: "https://promo.example.org", linkIos: "x");
        // A settings file is needed here, because a new player gets no ad check at all.
        f.Returning();
        // The double now answers with status 1 and no picture, instead of 2 and the sprite.
        f.Storage.Arrives = false;
        f.Start();

        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.Single(f.Storage.Requested);
        Assert.False(f.Ads.CheckVornAdStatus());
        Assert.Equal(0, f.ErrorSounds);
    }

    [Fact]
    public void A_new_player_gets_no_ad_check_whatever_the_campaign()
    {
        using var f = new BootFixture();
        // The limit and all texts would earn a returning player a picture; only the missing
        // settings file prevents it.
        f.ServerSays(counter: "9", image: "spring.png", link: "https://promo.example.org", linkIos: "x");
        f.Start();

        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.Empty(f.Storage.Requested);
        Assert.Equal(0, f.Player.GetAdCounter());
    }

    [Fact]
    public void A_returning_player_who_never_signed_in_loads_the_progress_without_sign_in()
    {
        using var f = new BootFixture();
        f.Returning(p => p.SetGameLanguage(2), level: 9);
        f.Start();

        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        // The stored settings hold a language but no sign-in data, so SilentAuthProcess is not
        // called.
        Assert.Equal(new[] { "RunVornAuth" }, f.Accounts.Calls);
        Assert.Equal(9, DataHolder.playerLevel);
        Assert.Equal(2, f.Player.GetGameLanguage());
        Assert.False(f.Player.GetSignInStatus());
    }

    [Fact]
    public void Failed_sign_in_offers_Retry_and_Continue_goes_on_signed_out()
    {
        using var f = new BootFixture();
        // No answer is queued in SignIns, so the first silent sign-in fails.
        f.Returning(p => p.SetSignInData(1, "ana@example.org", ""), level: 3);
        f.Start();

        Assert.Equal(Outcome.SoftError, f.RunToOutcome());
        // Key 1 marks the failed sign-in step; a failed profile load sets 2.
        Assert.Equal(1, f.Controller.errorKey);
        Assert.Equal(1, f.ErrorSounds);

        // Retry: the box stays up while the step runs again, and its buttons wait for the answer.
        f.Accounts.SignIns.Enqueue(false);
        f.Press("er2_Retry");
        Assert.Equal(2, f.Accounts.Calls.Count(c => c == "SilentAuthProcess"));
        Assert.Equal(Outcome.SoftError, f.RunToOutcome());

        f.Press("er2_Continue");
        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        // Still the first try and the one Retry: Continue moves on without asking again.
        Assert.Equal(2, f.Accounts.Calls.Count(c => c == "SilentAuthProcess"));
        Assert.DoesNotContain(f.Accounts.Calls, c => c.StartsWith("GetPlayerProfileData", StringComparison.Ordinal));
        Assert.False(f.Player.GetSignInStatus());
        Assert.Equal(3, DataHolder.playerLevel);
    }

    [Fact]
    public void While_a_retried_sign_in_runs_the_soft_box_stays_but_cannot_start_it_again()
    {
        using var f = new BootFixture();
        f.Returning(p => p.SetSignInData(1, "ana@example.org", ""));
        f.Start();
        Assert.Equal(Outcome.SoftError, f.RunToOutcome());

        // Set only after the first failure, so that the first sign-in is answered at once and the
        // retried one is held open.
        f.Accounts.Later = true;
        f.Press("er2_Retry");
        f.Host.Run(30);

        Assert.True(f.Shown("softErrorBox"));
        Assert.True(f.Shown("loadingBox"));
        // The box is visible, but its buttons are missing from the names the draw list gives while
        // the answer is pending.
        Assert.DoesNotContain("er2_Retry", DrawList.ButtonNames(f.Engine));
        Assert.DoesNotContain("er2_Continue", DrawList.ButtonNames(f.Engine));
        Assert.Equal(2, f.Accounts.Calls.Count(c => c == "SilentAuthProcess"));

        // This needs the held sign-in from the Retry above, since the double answers the caller it
        // kept.
        f.Accounts.AnswerSignIn(false);
        Assert.Equal(Outcome.SoftError, f.RunToOutcome());
        Assert.Contains("er2_Continue", DrawList.ButtonNames(f.Engine));
    }

    [Fact]
    public void Continue_after_a_failed_profile_load_goes_to_the_ad_check_and_skips_the_backup_decision()
    {
        using var f = new BootFixture();
        f.ServerSays(counter: "2", image: "spring.png", link: "https://promo.example.org", linkIos: "x");
        f.Returning(p => p.SetSignInData(1, "ana@example.org", ""), level: 3);
        // Only the sign-in is queued; the empty Profiles queue answers false, so the boot stops
        // one step later, with key 2.
        f.Accounts.SignIns.Enqueue(true);
        f.Start();

        Assert.Equal(Outcome.SoftError, f.RunToOutcome());
        Assert.Equal(2, f.Controller.errorKey);
        Assert.Contains("GetPlayerProfileData(uid-1)", f.Accounts.Calls);

        f.Press("er2_Continue");
        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.Single(f.Storage.Requested);
        // The sign-in itself had succeeded, yet continuing without the profile leaves the player
        // signed out.
        Assert.False(f.Player.GetSignInStatus());
        // No backup decision: the unowned progress was not claimed for the account.
        Assert.Equal(VornLocal.NoOwner, f.Player.GetSaveFileID());
    }

    [Fact]
    public void A_signed_in_player_with_a_profile_goes_through_the_backup_decision()
    {
        using var f = new BootFixture();
        f.Returning(p => p.SetSignInData(1, "ana@example.org", ""), level: 3);
        f.Accounts.SignIns.Enqueue(true);
        f.Accounts.Profiles.Enqueue(true);
        f.Start();

        Assert.Equal(Outcome.Menu, f.RunToOutcome());
        Assert.True(f.Player.GetSignInStatus());
        // The progress was stored without an owner and now belongs to the account. Without the
        // queued profile answer it would have kept NoOwner.
        Assert.Equal("ana@example.org", f.Player.GetSaveFileID());
    }

    [Theory]
    [InlineData(10)]
    [InlineData(200)]
    [InlineData(600)]
    public void The_back_key_quits_at_any_moment(int frame)
    {
        using var f = new BootFixture();
        // Offline, the boot cannot reach the menu, so the key meets the boot scene however many
        // frames have run.
        f.Remote.Online = false;
        f.Start();
        f.Host.Run(frame);
        Assert.False(f.Engine.QuitRequested);

        f.Host.Key("Escape");
        // The key press takes effect in the frame stepped after it.
        f.Host.Step();
        Assert.True(f.Engine.QuitRequested);
    }
}
