/*
 * Drives the database service against an in-memory cloud and checks which paths it writes, what it
 * reads back and what its receivers are told. A test builds a CloudFixture, seeds nodes, calls the
 * database and, where an answer is due, steps frames until Told holds it. Writes is the store's
 * log, while At and NodeAt show its present contents. Seeding is not logged, which lets a test
 * assert that Writes is empty.
 */
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>
/// Classes of one xUnit collection do not run in parallel, which matters here because the fixture
/// resets process-wide state and the backup test sets static fields.
/// </summary>
[Collection(TestCollections.Game)]
public class CloudDatabaseTests
{
    [Theory]
    [InlineData("token-1", true)]
    [InlineData(null, false)]
    [InlineData("", false)]
    public void The_push_token_is_written_before_the_profile_is_read(string? token, bool found)
    {
        using var f = new CloudFixture();
        f.AnswerTheBoot();
        f.Player.SetPlayerToken(token);
        // Set to 5 so that the 0 checked below has to come from the read: the node holds a token
        // and no PlayerAvatar.
        f.Player.SetPlayerAvatar(5);
        // With token-1 this is overwritten. With null or an empty token the key is removed, which
        // leaves nothing under GameUsers/me, so the read answers False.
        f.Cloud.Seed("GameUsers/me/PlayerToken", "stale");

        f.Database.GetPlayerProfileData("me");
        Assert.True(f.RunUntil(() => f.Told.Count > 0));

        // A token makes the node the read finds; without one the key goes rather than holding "".
        Assert.Equal(token is { Length: > 0 } ? token : null, f.Cloud.At("GameUsers/me/PlayerToken"));
        Assert.Equal([$"boot: PlayerProfileStatus({found})"], f.Told);
        if (found)
        {
            Assert.Equal(0, f.Player.GetPlayerAvatar());
            Assert.False(f.Player.GetAutoBackup());
        }
    }

    [Fact]
    public void A_returning_players_profile_check_marks_the_node_then_puts_the_avatar_back()
    {
        using var f = new CloudFixture();
        f.Cloud.Seed("GameUsers/g1", new Dictionary<string, object?>
        {
            ["PlayerName"] = "Gee", ["PlayerEmail"] = "g@example.org", ["PlayerAvatar"] = "4", ["AutoBackup"] = "True",
        });
        f.Player.SetPlayerAvatar(-1);

        f.Database.WriteAndCheck("g1");
        Assert.True(f.RunUntil(() => f.Told.Count > 0));

        Assert.Equal(["ProcessIDChanger(2)"], f.Told);
        // The mark goes in first and has to be overwritten, or "Test" would remain as the avatar.
        // What is put back is the player's own -1, not the 4 the cloud held before.
        var avatarWrites = f.Cloud.Writes.Where(w => w.StartsWith("GameUsers/g1/PlayerAvatar", StringComparison.Ordinal)).ToList();
        Assert.Equal(["GameUsers/g1/PlayerAvatar = Test", "GameUsers/g1/PlayerAvatar = -1"], avatarWrites);
        Assert.False(f.Database.ProfileCheckRunning);
    }

    /// <summary>
    /// A token alone does not make an account a returning one: with or without it the answer is 1,
    /// against 2 for a node that holds a profile. The mark stays, as no avatar is put back.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("token-1")]
    public void A_new_accounts_profile_check_reports_1(string? token)
    {
        using var f = new CloudFixture();
        if (token != null) f.Cloud.Seed("GameUsers/g2/PlayerToken", token);
        f.Database.WriteAndCheck("g2");
        Assert.True(f.RunUntil(() => f.Told.Count > 0));
        Assert.Equal(["ProcessIDChanger(1)"], f.Told);
        Assert.Equal("Test", f.Cloud.At("GameUsers/g2/PlayerAvatar"));
    }

    [Fact]
    public void Offline_the_profile_check_asks_every_half_second_until_the_network_returns()
    {
        using var f = new CloudFixture();
        f.Cloud.Offline = true;
        f.Database.WriteAndCheck("g3");
        f.RunSeconds(3.05f);

        Assert.Empty(f.Told);
        // Half a second's wait and a frame or two of reading each time.
        Assert.InRange(f.Cloud.Reads.Count, 5, 6);

        f.Cloud.Offline = false;
        Assert.True(f.RunUntil(() => f.Told.Count > 0, 1));
        Assert.Equal(["ProcessIDChanger(1)"], f.Told);
    }

    [Fact]
    public void The_profile_checks_retries_end_with_its_scene()
    {
        using var f = new CloudFixture();
        f.Cloud.Offline = true;
        f.Database.WriteAndCheck("g4");
        f.RunSeconds(1.2f);
        Assert.True(f.Database.ProfileCheckRunning);

        // The step lets the scene change take effect before the reads are counted. The network
        // returns only after that, so a retry that outlived its scene would succeed and show up in
        // Told.
        f.Engine.LoadScene(0);
        f.Step();
        int reads = f.Cloud.Reads.Count;
        f.Cloud.Offline = false;
        f.RunSeconds(3);

        Assert.False(f.Database.ProfileCheckRunning);
        // At most the read already in flight lands; nobody is told, nothing is asked again.
        Assert.InRange(f.Cloud.Reads.Count, reads, reads + 1);
        Assert.Empty(f.Told);
    }

    [Fact]
    public void The_backup_is_eight_texts_under_the_players_node()
    {
        using var f = new CloudFixture();
        DataHolder.playerLevel = 7;
        DataHolder.muteStatus = true;
        DataHolder.nOilPower = 255;
        f.Player.SetPlayerScore(-3);

        f.Database.BackupGameData("me", f.Player, "3,2,0");

        var node = f.Cloud.NodeAt("GameUsers/me/GameDataBackup")!;
        Assert.Equal(["PlayerScore", "MusicMute", "PlayerStars", "PlayerLevel", "TimePower", "SpeedPower", "HeroPower", "OildPower"], node.Keys);
        Assert.Equal("7", node["PlayerLevel"]);
        Assert.Equal("True", node["MusicMute"]);
        Assert.Equal("-3", node["PlayerScore"]);
        Assert.Equal("3,2,0", node["PlayerStars"]);
        Assert.Equal("255", node["OildPower"]);
        Assert.All(node.Values, v => Assert.IsType<string>(v));

        f.Database.DeleteGameBackup("me");
        Assert.Null(f.Cloud.At("GameUsers/me/GameDataBackup"));
    }

    [Fact]
    public void Profile_writes_and_their_answers()
    {
        using var f = new CloudFixture();
        f.Player.SetSignInData(1, "me@example.org", "pw");
        f.Player.SetPlayerAvatar(3);
        f.Player.SetAutoBackup(false);

        f.Database.CreatePlayerProfile("me", f.Player);
        var node = f.Cloud.NodeAt("GameUsers/me")!;
        Assert.Equal(["PlayerName", "PlayerEmail", "PlayerAvatar", "AutoBackup"], node.Keys);
        Assert.Equal(["Me", "me@example.org", "3", "False"], node.Values);
        Assert.True(File.Exists(Path.Join(f.Folder, VornLocal.SettingsFileName)));

        f.Player.SetPlayerName("Renamed");
        f.Player.SetPlayerAvatar(-1);
        // Takes no id: it writes under the id held in the player data, which the fixture set to
        // "me".
        f.Database.UpdatePlayerProfile();
        f.Database.UpdateCloudSyncOption("me", true);
        node = f.Cloud.NodeAt("GameUsers/me")!;
        Assert.Equal(["Renamed", "me@example.org", "-1", "True"], node.Values);
        Assert.Equal(["UpdateProfileData"], f.Told);
    }

    [Theory]
    [InlineData("")]
    [InlineData("a/b")]
    public void An_id_that_is_not_one_plain_key_writes_nothing_and_reads_as_failed(string id)
    {
        using var f = new CloudFixture();
        f.AnswerTheBoot();
        // Were "a/b" pasted into the path it would lead to this node, so its survival shows that
        // the delete did not reach it.
        f.Cloud.Seed("GameUsers/a/b/PlayerName", "kept");
        // With a usable id the read would first write this token; here even that write must not
        // happen.
        f.Player.SetPlayerToken("t");

        f.Database.GetPlayerProfileData(id);
        f.Database.DeleteGameBackup(id);
        Assert.True(f.RunUntil(() => f.Told.Count > 0));

        Assert.Equal(["boot: PlayerProfileStatus(False)"], f.Told);
        Assert.Empty(f.Cloud.Writes);
        Assert.Equal("kept", f.Cloud.At("GameUsers/a/b/PlayerName"));
    }

    [Fact]
    public void A_read_that_a_newer_request_replaced_still_answers_its_own_receiver()
    {
        using var f = new CloudFixture();
        f.AnswerTheMenu();
        f.Player.SetPlayerToken("t");
        f.Cloud.Seed("LeaderBoards/Survival/p1", CloudFixture.Entry("One", "20"));

        // The leaderboard request follows before a frame has passed, so both are open at once.
        // dataMain ends up with the later one's keys, yet the profile answer still reaches the
        // menu. CheckerID has counted both, hence 2.
        f.Database.GetPlayerProfileData("me");
        // A score of 0 is under the fixture's minimum of 15, so the player's own entry does not
        // join p1.
        f.Decoder.LeadersBoxOpen("Survival", 0);
        f.RunSeconds(0.1f);

        Assert.Equal(["menu: PlayerProfileStatus(True)"], f.Told);
        Assert.Equal(["p1"], f.Decoder.finalLeaders.Select(r => r.LeaderID));
        Assert.Equal(["p1"], f.Database.dataMain.Keys);
        Assert.Equal(2, f.Database.CheckerID);
    }

    [Fact]
    public void Deleting_an_entry_that_is_not_there_leaves_the_board_as_it_was()
    {
        using var f = new CloudFixture();
        f.Cloud.Seed("LeaderBoards/Survival/p1", CloudFixture.Entry("One", "20"));
        f.Database.DeleteLeadersEntry("Survival", "nobody");
        Assert.Equal(["p1"], f.Cloud.NodeAt("LeaderBoards/Survival")!.Keys);
        Assert.Equal("20", f.Cloud.At("LeaderBoards/Survival/p1/Score"));
    }
}
