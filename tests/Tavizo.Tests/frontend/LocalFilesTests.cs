/*
 * Checks that progress and settings survive a save and a load, and what happens with a fresh
 * install, an odd language, a password that cannot be opened or a write that fails. A typical test
 * sets values, saves, overwrites them in memory and loads again, so that what it finds must come
 * from the file. Some tests write the records themselves to reach states that a normal save does
 * not produce. The fixture records the calls that tell the boot how to go on.
 */
using System.Formats.Nrbf;
using System.Text;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Frontend;

[Collection(TestCollections.Game)]
public class LocalFilesTests
{
    /// <summary>
    /// The star text of a new player: 26 digits and 25 commas, 51 characters.
    /// </summary>
    private static readonly string FreshStars = string.Join(",", Enumerable.Repeat("0", 26));

    [Fact]
    public void Fresh_install_starts_a_new_player_and_the_first_save_is_unowned()
    {
        using var f = new SaveFixture();

        // False means that there is no settings file; the boot hears it as VornFileCheck(False)
        // and the caller then loads the defaults.
        Assert.False(f.Local.VornLocalLoad());
        f.Local.LoadGameDefaultValues(true);
        f.Local.GameLocalSave();

        Assert.Equal(new[] { "VornFileCheck(False)", "MoveToNextScene" }, f.Calls);
        Assert.True(f.Local.LocalAvailable);
        // Decoded with the platform's own NRBF decoder and not with the game's reader, so a
        // mistake shared by the game's writer and reader would still show.
        var record = (ClassRecord)NrbfDecoder.Decode(File.OpenRead(f.ProgressPath));
        Assert.Equal("NONE", record.GetString("gsv01"));
        Assert.Equal(FreshStars, record.GetString("playerStar"));
        Assert.Equal(51, FreshStars.Length);
        Assert.Equal(1, record.GetByte("playerLevel"));
        // A save goes through a temporary file, and a successful one leaves none behind.
        Assert.False(File.Exists(f.ProgressPath + ".tmp"));
    }

    [Fact]
    public void Progress_round_trips_and_tells_the_boot()
    {
        using var f = new SaveFixture();
        f.Player.SetSaveFileID("ana@example.org");
        f.Player.SetPlayerScore(321);
        DataHolder.muteStatus = true;
        // Repeats 0, 1, 2, 3 over the 26 levels, so a shifted or reordered list does not compare
        // equal.
        DataHolder.playerStar = Enumerable.Range(0, 26).Select(i => (byte)(i % 4)).ToArray();
        DataHolder.playerLevel = 14;
        (DataHolder.nTimePower, DataHolder.nSpeedPower, DataHolder.nHeroPower, DataHolder.nOilPower) = (5, 6, 7, 8);
        f.Local.GameLocalSave();
        var stars = DataHolder.playerStar.ToArray();

        // The static state and the player's values are cleared between save and load, as they
        // would be in a new run of the game.
        Tavizo.App.GameSession.ResetProcessState();
        f.Player.SetSaveFileID(null);
        f.Player.SetPlayerScore(0);
        f.Local.GameLocalLoad();

        Assert.Equal(new[] { "MoveToNextScene" }, f.Calls);
        Assert.Equal("ana@example.org", f.Player.GetSaveFileID());
        Assert.Equal(321, f.Player.GetPlayerScore());
        Assert.True(DataHolder.muteStatus);
        Assert.Equal(stars, DataHolder.playerStar);
        Assert.Equal(14, DataHolder.playerLevel);
        Assert.Equal((5, 6, 7, 8), (DataHolder.nTimePower, DataHolder.nSpeedPower, DataHolder.nHeroPower, DataHolder.nOilPower));
    }

    [Theory]
    [InlineData(1, "ana@example.org", "pa ss,word", 7, 3)]
    [InlineData(0, "", "", 0, 1)]            // signed out: e-mail and password both the empty text
    [InlineData(3, "g@example.org", "", 2, 2)] // a Google account remembers no password
    [InlineData(0, null, null, 5, 2)]         // never set: no value, which is not the empty text
    public void Settings_round_trip(int method, string? email, string? password, int adCounter, int language)
    {
        using var f = new SaveFixture();
        f.Player.SetSignInData(method, email, password);
        f.Player.SetAdCounter(adCounter);
        f.Player.SetGameLanguage(language);
        // With true the save calls ProcessGameLocalLoad when it is done, which is how the boot
        // goes on to the progress.
        f.Local.VornLocalSave(true);
        Assert.Equal(new[] { "ProcessGameLocalLoad" }, f.Calls);

        // These values occur in none of the rows, so a field that the load forgets to set is
        // noticed.
        f.Player.SetSignInData(9, "x", "y");
        f.Player.SetAdCounter(-1);
        f.Player.SetGameLanguage(-1);
        Assert.True(f.Local.VornLocalLoad());

        Assert.Equal((method, email, password, adCounter, language),
            (f.Player.GetSignInMethod(), f.Player.GetPlayerEmail(), f.Player.GetPlayerPass(), f.Player.GetAdCounter(), f.Player.GetGameLanguage()));
    }

    [Fact]
    public void Sign_out_keeps_the_ad_counter_and_the_language()
    {
        using var f = new SaveFixture();
        f.Player.SetSignInData(1, "ana@example.org", "secret");
        f.Player.SetAdCounter(4);
        f.Player.SetGameLanguage(3);
        f.Local.VornLocalSave(false);

        f.Player.SetSignInData(0, "", "");
        f.Local.VornLocalSave(false);
        // Changed in memory after the save; the 4 and the 3 expected below can therefore only come
        // from the file.
        f.Player.SetAdCounter(0);
        f.Player.SetGameLanguage(1);
        f.Local.VornLocalLoad();

        Assert.Equal((0, "", ""), (f.Player.GetSignInMethod(), f.Player.GetPlayerEmail(), f.Player.GetPlayerPass()));
        Assert.Equal(4, f.Player.GetAdCounter());
        Assert.Equal(3, f.Player.GetGameLanguage());
    }

    /// <summary>
    /// There are three languages, 1 to 3. Numbers below or above that range, such as 0, 4 and -7,
    /// end as 1 after a save and a load.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(4, 1)]
    [InlineData(-7, 1)]
    public void A_language_outside_the_templates_falls_back_to_the_first(int stored, int expected)
    {
        using var f = new SaveFixture();
        f.Player.SetGameLanguage(stored);
        f.Local.VornLocalSave(false);
        f.Local.VornLocalLoad();
        Assert.Equal(expected, f.Player.GetGameLanguage());
    }

    [Fact]
    public void The_password_never_reaches_the_file_in_plain_text()
    {
        using var f = new SaveFixture();
        f.Player.SetSignInData(1, "ana@example.org", "hunter2-very-secret");
        f.Local.VornLocalSave(false);

        byte[] file = File.ReadAllBytes(f.SettingsPath);
        Assert.DoesNotContain("hunter2", Encoding.UTF8.GetString(file));
        // Takes the stored text straight from the record, before anything unseals it.
        string sealed1 = ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(file))).GetString("vsv03")!;
        f.Local.VornLocalSave(false);
        string sealed2 = ((ClassRecord)NrbfDecoder.Decode(File.OpenRead(f.SettingsPath))).GetString("vsv03")!;
        Assert.NotEqual(sealed1, sealed2); // a fresh nonce each time

        // Clears the password in memory, so the load has to open the sealed one to bring it back.
        f.Player.SetSignInData(0, null, null);
        f.Local.VornLocalLoad();
        Assert.Equal("hunter2-very-secret", f.Player.GetPlayerPass());
    }

    [Fact]
    public void A_password_found_in_the_clear_is_used_and_sealed_at_once()
    {
        using var f = new SaveFixture();
        // Building the record by hand skips the sealing that a save does, which puts the password
        // into the file as it is.
        var clear = new Tavizo.Frontend.VornLocal.VornVariables { vsv01 = 1, vsv02 = "ana@example.org", vsv03 = "plain-pass", vsv04 = 0, vsv05 = 1 };
        File.WriteAllBytes(f.SettingsPath, clear.ToBytes());

        f.Local.VornLocalLoad();

        Assert.Equal("plain-pass", f.Player.GetPlayerPass());
        // The load alone must have rewritten the file, as the test saves nothing itself.
        Assert.DoesNotContain("plain-pass", Encoding.UTF8.GetString(File.ReadAllBytes(f.SettingsPath)));
        f.Player.SetSignInData(0, null, null);
        // A second load shows that the newly sealed password can be opened again.
        f.Local.VornLocalLoad();
        Assert.Equal("plain-pass", f.Player.GetPlayerPass());
    }

    [Fact]
    public void A_password_sealed_under_another_key_is_forgotten_not_used()
    {
        using var f = new SaveFixture();
        f.Player.SetSignInData(1, "ana@example.org", "secret");
        f.Local.VornLocalSave(false);

        // Another key file stands for another key, so the stored password can no longer be opened.
        // It becomes the empty text with one notice, while the e-mail, which does not depend on
        // the key, stays.
        f.Local.CredentialStore = new KeyFileCredentialStore(Path.Join(f.Folder, "other.key"));
        f.Local.VornLocalLoad();

        Assert.Equal("", f.Player.GetPlayerPass());
        Assert.Equal("ana@example.org", f.Player.GetPlayerEmail());
        Assert.Single(f.Local.Notices);
    }

    [Fact]
    public void A_star_list_shorter_than_the_levels_leaves_the_rest_at_zero()
    {
        using var f = new SaveFixture();
        var g = new Tavizo.Frontend.VornLocal.GameVariables { gsv01 = "NONE", playerStar = "3,1,2", playerLevel = 4 };
        File.WriteAllBytes(f.ProgressPath, g.ToBytes());
        // Lies beyond the three stored pieces; the load must set it to zero and not leave it from
        // before.
        DataHolder.playerStar[10] = 3;

        f.Local.GameLocalLoad();

        Assert.Equal(new byte[] { 3, 1, 2 }.Concat(new byte[23]), DataHolder.playerStar);
        Assert.Equal(4, DataHolder.playerLevel);
        // A short list is valid and gives no notice, unlike one with more pieces than there are
        // levels.
        Assert.Empty(f.Local.Notices);
    }

    [Fact]
    public void A_failed_write_keeps_the_last_saved_file()
    {
        using var f = new SaveFixture();
        DataHolder.playerLevel = 9;
        f.Local.GameLocalSave();
        byte[] before = File.ReadAllBytes(f.ProgressPath);
        // A directory that already has the temporary file's name makes the write fail before the
        // real file is touched.
        Directory.CreateDirectory(f.ProgressPath + ".tmp"); // the temporary file cannot be made

        DataHolder.playerLevel = 10;
        f.Local.GameLocalSave();

        // The file still holds level 9 although memory is at 10, and the player is told that the
        // progress was not saved.
        Assert.Equal(before, File.ReadAllBytes(f.ProgressPath));
        Assert.Equal(LocalNoticeKind.ProgressNotSaved, Assert.Single(f.Local.Notices).Kind);
    }
}
