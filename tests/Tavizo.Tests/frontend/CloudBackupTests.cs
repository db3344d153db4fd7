/*
 * Checks what the local save service does with a cloud backup: the decision after sign-in, upload,
 * download, delete and the buttons offered. SignedIn prepares an account, an optional progress
 * file and an optional backup; a test then calls one operation and looks at the static DataHolder,
 * the file, the recorded database writes and the recorded calls to the rest of the game. The
 * decision weighs the file's owner against the signed-in e-mail, so the owner has to be in place
 * before it runs.
 */
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Frontend;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters because DataHolder is
/// static and the tests overwrite it.
/// </summary>
[Collection(TestCollections.Game)]
public class CloudBackupTests
{
    /// <summary>
    /// The signed-in account. A file owned by this address is its own, "NONE" marks progress
    /// without an owner, and another address means another player's progress.
    /// </summary>
    private const string Email = "ana@example.org";

    /// <summary>
    /// Builds a new dictionary per call, so a test can change entries freely. The values are text,
    /// and the default star list covers just 3 of the 26 levels.
    /// </summary>
    private static Dictionary<string, object?> CloudBackup(string level = "9", string stars = "3,3,2") => new()
    {
        ["PlayerScore"] = "77", ["MusicMute"] = "true", ["PlayerStars"] = stars, ["PlayerLevel"] = level,
        ["TimePower"] = "1", ["SpeedPower"] = "2", ["HeroPower"] = "3", ["OildPower"] = "4",
    };

    /// <summary>A signed-in player whose device holds progress of <paramref name="owner"/> at
    /// <paramref name="level"/> (no progress file when owner is null).</summary>
    private static SaveFixture SignedIn(string? owner, int level, bool backup, bool autoBackup)
    {
        var f = new SaveFixture();
        f.Player.SetSignInData(1, Email, "pw");
        f.Player.SetPlayerID("uid-1");
        f.Player.SetAutoBackup(autoBackup);
        if (owner != null)
        {
            f.Player.SetSaveFileID(owner);
            DataHolder.playerLevel = (byte)level;
            DataHolder.playerStar[0] = 1;
            f.Local.GameLocalSave();
            f.Local.RunVornLocal(VornLocal.SettingsFileName, VornLocal.ProgressFileName); // as a new app run
        }
        else f.Local.LoadGameDefaultValues(false);
        // Handed over last, so that the backup does not take part in preparing the local progress.
        if (backup) f.Local.SetGameBackupData(CloudBackup());
        return f;
    }

    /// <summary>
    /// Downloaded: the backup replaces the local progress. Claimed: the progress stays and its file
    /// gets this account as owner. Reset: another player's progress gives way to defaults. Kept:
    /// the account's own progress stays as it is.
    /// </summary>
    public enum Outcome { Downloaded, Claimed, Reset, Kept }

    /// <summary>
    /// With a backup, the account's own progress is kept and any other owner in these rows leads to
    /// a download. Without one, another player's progress is reset and unowned progress is claimed.
    /// Kept progress is uploaded when auto backup is on, but at level 5 without a backup it is not;
    /// claimed progress is uploaded at level 6 even with auto backup off.
    /// </summary>
    [Theory]
    // backup, owner, level, auto backup → what happens, uploaded
    [InlineData(true, null, 1, true, Outcome.Downloaded, false)]
    [InlineData(true, "bo@example.org", 12, true, Outcome.Downloaded, false)]
    [InlineData(true, "NONE", 12, true, Outcome.Downloaded, false)]
    [InlineData(true, Email, 12, true, Outcome.Kept, true)]
    [InlineData(true, Email, 12, false, Outcome.Kept, false)]
    [InlineData(false, "bo@example.org", 12, true, Outcome.Reset, false)]
    [InlineData(false, "NONE", 5, true, Outcome.Claimed, false)]
    [InlineData(false, "NONE", 6, false, Outcome.Claimed, true)]
    [InlineData(false, Email, 6, true, Outcome.Kept, true)]
    [InlineData(false, Email, 5, true, Outcome.Kept, false)]
    [InlineData(false, Email, 20, false, Outcome.Kept, false)]
    [InlineData(false, null, 1, true, Outcome.Claimed, false)]
    public void Backup_decision(bool backup, string? owner, int level, bool autoBackup, Outcome outcome, bool uploaded)
    {
        using var f = SignedIn(owner, level, backup, autoBackup);

        f.Local.GameBackupManager(false);

        // The flag passed to CloseCloudMenu tells whether the progress in memory was replaced;
        // claiming and keeping pass False.
        bool updated = outcome is Outcome.Downloaded or Outcome.Reset;
        Assert.Equal(new[] { $"CloseCloudMenu({updated})" }, f.Calls);
        Assert.Equal(uploaded, f.Database.Writes.Count > 0);
        // Progress that was not this account's and is replaced or reset is kept beside, not lost.
        var kept = Directory.GetFiles(f.Folder, VornLocal.ProgressFileName + ".replaced-*");
        // The set-aside copy must hold the old level, such as 12, and not the 9 of the backup.
        // Progress owned by "NONE" counts as not this account's too.
        if (updated && owner != null && owner != Email)
            Assert.Equal(level, VornLocal.GameVariables.FromBytes(File.ReadAllBytes(Assert.Single(kept))).playerLevel);
        else Assert.Empty(kept);
        switch (outcome)
        {
            case Outcome.Downloaded:
                Assert.Equal(9, DataHolder.playerLevel);
                // The backup's short star list: its levels first, the rest without stars.
                Assert.Equal(new byte[] { 3, 3, 2 }.Concat(new byte[23]), DataHolder.playerStar);
                Assert.Equal(77, f.Player.GetPlayerScore());
                Assert.Equal(Email, OwnerOnDisk(f));
                break;
            case Outcome.Claimed:
                Assert.Equal(level, DataHolder.playerLevel);
                // In the row with a null owner there was no file before, so claiming has to write
                // one for this read to succeed.
                Assert.Equal(Email, OwnerOnDisk(f));
                break;
            case Outcome.Reset:
                // The defaults live in memory only: no new file takes the place of the one moved
                // aside.
                Assert.False(File.Exists(f.ProgressPath));
                Assert.Equal(("NONE", 1), (f.Player.GetSaveFileID(), (int)DataHolder.playerLevel));
                Assert.Equal(new byte[26], DataHolder.playerStar);
                break;
            case Outcome.Kept:
                Assert.Equal(level, DataHolder.playerLevel);
                Assert.Equal(Email, OwnerOnDisk(f));
                // The single star that SignedIn stored, so keeping covers the star list as well as
                // the level.
                Assert.Equal(1, DataHolder.playerStar[0]);
                break;
        }
    }

    /// <summary>
    /// The backup here has two of the eight keys. The other values must come from defaults, not
    /// from what the previous player left in memory.
    /// </summary>
    [Fact]
    public void A_backup_without_some_values_does_not_keep_those_of_another_account()
    {
        using var f = SignedIn("bo@example.org", 12, backup: false, autoBackup: true);
        // Set after the setup has saved, so 99 and 500 are present in memory when the decision
        // runs; the expected zeros show that they were cleared before the backup was applied.
        DataHolder.nTimePower = 99;
        f.Player.SetPlayerScore(500);
        f.Local.SetGameBackupData(new Dictionary<string, object?> { ["PlayerLevel"] = "4", ["PlayerStars"] = "2,1" });

        f.Local.GameBackupManager(false);

        Assert.Equal((4, 0, 0), ((int)DataHolder.playerLevel, (int)DataHolder.nTimePower, f.Player.GetPlayerScore()));
        Assert.Equal(Email, OwnerOnDisk(f));
    }

    [Fact]
    public void A_progress_file_without_an_owner_belongs_to_no_account_and_is_claimed_not_deleted()
    {
        using var f = new SaveFixture();
        // Written directly as bytes, which allows an owner of null; the load turns it into "NONE",
        // and that leads to the claiming branch.
        File.WriteAllBytes(f.ProgressPath, new VornLocal.GameVariables { gsv01 = null, playerLevel = 12, playerStar = "3" }.ToBytes());
        f.Local.GameLocalLoad();
        Assert.Equal("NONE", f.Player.GetSaveFileID());
        f.Player.SetSignInData(1, Email, "pw");

        f.Local.GameBackupManager(false);

        Assert.Equal(12, DataHolder.playerLevel);
        Assert.Equal(Email, OwnerOnDisk(f));
    }

    /// <summary>
    /// Reads the owner from the file instead of memory, so a change that was never saved is
    /// noticed. It throws when the file does not exist.
    /// </summary>
    private static string? OwnerOnDisk(SaveFixture f) =>
        VornLocal.GameVariables.FromBytes(File.ReadAllBytes(f.ProgressPath)).gsv01;

    /// <summary>
    /// The argument picks where the decision ends: true calls LoadTheNextScene, false calls
    /// CloseCloudMenu.
    /// </summary>
    [Fact]
    public void From_the_boot_the_decision_opens_the_menu()
    {
        using var f = SignedIn(Email, 3, backup: false, autoBackup: true);
        f.Local.GameBackupManager(true);
        Assert.Equal(new[] { "LoadTheNextScene" }, f.Calls);
        Assert.True(f.Local.LocalAvailable);
    }

    [Fact]
    public void Upload_writes_the_eight_keys_and_keeps_the_same_record()
    {
        using var f = SignedIn(Email, 7, backup: false, autoBackup: true);
        // A negative score and powers of 0 and 255, the limits of a byte, must be written as they
        // are.
        f.Player.SetPlayerScore(-3);
        DataHolder.muteStatus = true;
        (DataHolder.nTimePower, DataHolder.nSpeedPower, DataHolder.nHeroPower, DataHolder.nOilPower) = (0, 9, 10, 255);

        f.Local.UploadGameProgress(true);

        const string node = "GameUsers/uid-1/GameDataBackup/";
        string stars = "1," + string.Join(",", Enumerable.Repeat("0", 25));
        Assert.Equal(new[]
        {
            node + "PlayerScore = -3", node + "MusicMute = True", node + "PlayerStars = " + stars, node + "PlayerLevel = 7",
            node + "TimePower = 0", node + "SpeedPower = 9", node + "HeroPower = 10", node + "OildPower = 255",
        }, f.Database.Writes);
        Assert.True(f.Local.BackupAvailable);
        // After an upload the record in memory holds typed values, an int, a bool and bytes, while
        // one read from the cloud holds text. A download has to understand both forms.
        Assert.Equal(new object?[] { -3, true, stars, (byte)7, (byte)0, (byte)9, (byte)10, (byte)255 }, f.Local.RawBackup.Values);
        Assert.Equal(new[] { "CloseCloudMenu(False)" }, f.Calls);
    }

    [Fact]
    public void Upload_then_download_gives_back_the_same_progress()
    {
        using var f = SignedIn(Email, 11, backup: false, autoBackup: true);
        // Index 25 is the last of the 26 levels, so a list cut short on the way would show.
        DataHolder.playerStar[25] = 3;
        f.Local.UploadGameProgress(false);
        // Copied first, because the star list is about to be reset.
        var stars = DataHolder.playerStar.ToArray();

        // Defaults wipe the progress, so what is found afterwards can only come from the uploaded
        // record.
        f.Local.LoadGameDefaultValues(false);
        f.Local.DownloadGameProgress(true);

        Assert.Equal(11, DataHolder.playerLevel);
        Assert.Equal(stars, DataHolder.playerStar);
        Assert.Equal(new[] { "PrepareMenusData" }, f.Calls);
    }

    /// <summary>
    /// Unreadable values are passed over one by one: the value in memory stays and the readable
    /// ones are still applied.
    /// </summary>
    [Fact]
    public void Download_passes_over_values_it_cannot_read_and_says_so()
    {
        using var f = SignedIn(null, 1, backup: false, autoBackup: true);
        DataHolder.nHeroPower = 5;
        DataHolder.playerStar[4] = 2;
        // A level must fit a byte, so 300 is too large, and 27 pieces are one more than there are
        // levels.
        var backup = CloudBackup(level: "300", stars: string.Join(",", Enumerable.Repeat("1", 27)));
        backup["HeroPower"] = null;
        backup["Unknown"] = "whatever";
        // Booleans are read whatever their case; mute starts as true so that the change is
        // visible.
        backup["MusicMute"] = "FALSE";
        DataHolder.muteStatus = true;
        f.Local.SetGameBackupData(backup);

        f.Local.DownloadGameProgress(false);

        Assert.Equal(1, DataHolder.playerLevel);    // "300" is not a level
        Assert.Equal(2, DataHolder.playerStar[4]);  // 27 pieces is not a star list
        Assert.Equal(5, DataHolder.nHeroPower);
        Assert.False(DataHolder.muteStatus);
        Assert.Equal(77, f.Player.GetPlayerScore());
        Assert.Equal(4, DataHolder.nOilPower);
        // The level and the star list were both passed over, yet the player is told once for the
        // whole download.
        Assert.Single(f.Local.Notices);
        Assert.Equal(Email, OwnerOnDisk(f));
    }

    [Fact]
    public void Delete_with_no_flag_set_still_resets_and_refreshes()
    {
        using var f = SignedIn(Email, 8, backup: false, autoBackup: true);

        f.Local.DeleteGameProgress();

        Assert.Equal(("NONE", 1), (f.Player.GetSaveFileID(), (int)DataHolder.playerLevel));
        Assert.Equal(new byte[26], DataHolder.playerStar);
        // With no backup known there is nothing to remove in the cloud, so the database is not
        // touched.
        Assert.Empty(f.Database.Writes);
        Assert.Equal(new[] { "PrepareMenusData" }, f.Calls);
    }

    [Fact]
    public void Delete_removes_backup_and_file_but_keeps_the_record_in_memory()
    {
        // The decision uploads the account's own progress here, which accounts for the first 8
        // writes that are skipped below.
        using var f = SignedIn(Email, 8, backup: true, autoBackup: true);
        f.Local.GameBackupManager(false);
        // Drops the CloseCloudMenu call of the decision, leaving the calls made by the delete.
        f.Calls.Clear();

        f.Local.DeleteGameProgress();

        Assert.Equal(new[] { "GameUsers/uid-1/GameDataBackup removed" }, f.Database.Writes.Skip(8));
        Assert.False(File.Exists(f.ProgressPath));
        Assert.False(f.Local.BackupAvailable || f.Local.LocalAvailable);
        // The record outlives the backup, so BackupAvailable, and not the number of entries, tells
        // whether there is a backup.
        Assert.Equal(8, f.Local.RawBackup.Count);
        Assert.Equal(new[] { "PrepareMenusData" }, f.Calls);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Cloud_menu_buttons_follow_the_flags(bool backup, bool local)
    {
        using var f = new SaveFixture();
        if (backup) f.Local.SetGameBackupData(CloudBackup());
        f.Player.SetSaveFileID("NONE");
        if (local) f.Local.GameLocalSave();
        // The start value is the opposite of what the third button must become, so leaving that
        // button untouched fails in all four cases.
        var buttons = Enumerable.Range(0, 3).Select(i => f.Engine.Create($"b{i}").Add(new Button { Interactable = !(backup || local) })).ToArray();

        // The order counts: the first button follows the backup, the second the local progress and
        // the third either of them.
        f.Local.SetCloudMenuButtons(buttons[0], buttons[1], buttons[2]);

        Assert.Equal((backup, local, backup || local), (buttons[0].Interactable, buttons[1].Interactable, buttons[2].Interactable));
    }
}
