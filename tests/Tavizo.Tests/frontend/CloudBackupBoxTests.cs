/*
 * Drives the cloud backup box by button presses and checks the texts, button states, save file,
 * in-memory progress and cloud tree that follow. WithProgress fills the static DataHolder and the
 * player's data, saves them and runs the backup decision, so a test begins with a file owned by
 * the signed-in account. The presses then upload, download or delete, and the box is opened again
 * afterwards to see what it reports. Sharing one test collection keeps these tests from running in
 * parallel with others that change the same static state.
 */
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Services;
using Tavizo.Tests.Services;

namespace Tavizo.Tests.Frontend;

/// <summary>The cloud backup box of the real menu template: its three choices against the cloud double,
/// what it says lies where, and the word after each choice.</summary>
[Collection(TestCollections.Game)]
public class CloudBackupBoxTests
{
    private const string Backup = "GameUsers/me/GameDataBackup";

    /// <summary>Progress of this account at <paramref name="level"/> with 3 and 2 stars, claimed by the
    /// backup decision of a sign-in (which uploads nothing below level 6).</summary>
    private static MenuCloudFixture WithProgress(int level)
    {
        var f = new MenuCloudFixture();
        DataHolder.playerLevel = (byte)level;
        DataHolder.playerStar[0] = 3;
        DataHolder.playerStar[1] = 2;
        // The owner must be set before the save, because the file carries it; with this account as
        // owner the decision keeps the progress instead of resetting it.
        f.Player.SetSaveFileID(MenuCloudFixture.Email);
        f.Local.GameLocalSave();
        f.Local.GameBackupManager(false);
        return f;
    }

    private static VornLocal.GameVariables OnDisk(MenuCloudFixture f) =>
        VornLocal.GameVariables.FromBytes(File.ReadAllBytes(f.Local.GameFilePath));

    [Fact]
    public void Upload_sends_the_progress_and_the_box_then_finds_it_in_the_cloud()
    {
        using var f = WithProgress(5);
        // Level 5 is below the upload limit of 6, so the setup leaves the cloud empty and the
        // values found later must come from the button.
        Assert.Null(f.Cloud.At(Backup));
        f.Press("OpenCloudMenu");
        // The star count is the sum of the list: 3 + 2 = 5.
        Assert.Equal("On this computer: level 5 · 5 ★", f.Text("backupHere"));
        Assert.Equal("In the cloud: no backup yet", f.Text("backupCloud"));
        Assert.False(f.Pressable("downloadButton"));
        // Delete needs just one of the two copies, so local progress without a backup is enough.
        Assert.True(f.Pressable("deleteButton"));

        f.Press("uploadButton");
        Assert.False(f.Shown("cloudMenu"));
        Assert.False(f.Shown("loadingBox"));
        Assert.Equal("Your progress was sent to the cloud.", f.Text("backupNotice text"));
        Assert.True(f.Shown("backupNotice"));
        Assert.Equal("5", f.Cloud.At($"{Backup}/PlayerLevel"));
        // Two set levels and 24 zeros make the full list of 26.
        Assert.Equal("3,2," + string.Join(",", Enumerable.Repeat("0", 24)), f.Cloud.At($"{Backup}/PlayerStars"));
        // Nothing is pressed here: the notice has to go away by itself.
        f.Run(4);
        Assert.False(f.Shown("backupNotice"));

        f.Press("OpenCloudMenu");
        Assert.Equal("In the cloud: level 5 · 5 ★", f.Text("backupCloud"));
        Assert.True(f.Pressable("downloadButton"));
    }

    [Fact]
    public void Download_brings_the_cloud_progress_here_and_delete_removes_both()
    {
        using var f = WithProgress(2);
        // Values lie in the cloud as text, and the star list may be shorter than 26; its sum, 3 +
        // 3 + 3, gives the 9 ★ below.
        f.Cloud.Seed("GameUsers/me", new Dictionary<string, object?>
        {
            ["PlayerName"] = "Me", ["PlayerAvatar"] = "3", ["AutoBackup"] = "False",
            ["GameDataBackup"] = new Dictionary<string, object?>
            {
                ["PlayerScore"] = "61", ["MusicMute"] = "False", ["PlayerStars"] = "3,3,3", ["PlayerLevel"] = "12",
                ["TimePower"] = "1", ["SpeedPower"] = "2", ["HeroPower"] = "3", ["OildPower"] = "4",
            },
        });
        // The profile load after a sign-in hands the backup to the local save service.
        f.Engine.FindLive<VornDatabase>()!.GetPlayerProfileData("me");
        // The profile arrives while the host runs, so the box must not be opened before the flag
        // is up.
        Assert.True(f.Host.RunUntil(() => f.Local.BackupAvailable, 2));

        f.Press("OpenCloudMenu");
        Assert.Equal("On this computer: level 2 · 5 ★", f.Text("backupHere"));
        Assert.Equal("In the cloud: level 12 · 9 ★", f.Text("backupCloud"));
        f.Press("downloadButton");
        Assert.Equal(12, DataHolder.playerLevel);
        Assert.Equal(61, f.Player.GetPlayerScore());
        // Read from the file, since the download must also save what it put in memory, under this
        // account.
        Assert.Equal((12, MenuCloudFixture.Email), (OnDisk(f).playerLevel, OnDisk(f).gsv01));
        Assert.Equal("Your progress was restored from the cloud.", f.Text("backupNotice text"));
        Assert.True(f.Shown("gameSettings"));

        f.Press("OpenCloudMenu");
        // Opening the box takes down the last notice without waiting for it to time out.
        Assert.False(f.Shown("backupNotice"));
        f.Press("deleteButton");
        Assert.Null(f.Cloud.At(Backup));
        // The delete takes the backup node and leaves its siblings in the profile.
        Assert.Equal("Me", f.Cloud.At("GameUsers/me/PlayerName"));
        Assert.False(File.Exists(f.Local.GameFilePath));
        Assert.Equal(1, DataHolder.playerLevel);
        Assert.Equal("The cloud backup and the progress\non this computer were deleted.", f.Text("backupNotice text"));

        f.Press("OpenCloudMenu");
        Assert.Equal(("On this computer: no saved progress", "In the cloud: no backup yet"), (f.Text("backupHere"), f.Text("backupCloud")));
        foreach (var choice in new[] { "uploadButton", "downloadButton", "deleteButton" })
            Assert.False(f.Pressable(choice), choice);
    }
}
