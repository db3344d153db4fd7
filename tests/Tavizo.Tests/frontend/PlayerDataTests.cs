/*
 * Checks the player's record and the progress kept beside it: the values of a new VornContainer,
 * its survival across scene loads, and what GameSession.Create restores when a level is started
 * directly. The first two tests reset the static process state and use a bare Engine. The last two
 * prepare a save folder with SaveFixture and then create a session on it.
 */
using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Frontend;

[Collection(TestCollections.Game)]
public class PlayerDataTests
{
    [Fact]
    public void A_fresh_record_holds_the_initial_values()
    {
        // Static state left by an earlier test would otherwise show up in the values of the new
        // record.
        GameSession.ResetProcessState();
        var p = new Engine().Create("services").Add(new VornContainer());

        Assert.Equal((1, true, 0, 0, false, 0, 0), (p.GetGameLanguage(), p.GetAutoBackup(), p.GetPlayerAvatar(),
            p.GetSignInMethod(), p.GetSignInStatus(), p.GetPlayerScore(), p.GetAdCounter()));
        Assert.Equal(new string?[] { null, null, null, null }, new[] { p.GetSaveFileID(), p.GetPlayerEmail(), p.GetPlayerPass(), p.GetPlayerToken() });
        Assert.Equal(new[] { "", "", "" }, new[] { p.GetPlayerID(), p.GetPlayerName(), p.GetAvatarURL() });
        Assert.Null(p.GetPlayerImage());
    }

    [Fact]
    public void The_record_survives_every_scene_load()
    {
        GameSession.ResetProcessState();
        var engine = new Engine();
        var p = engine.Create("services").Add(new VornContainer());
        engine.Step(1 / 60f);
        p.SetPlayerScore(41);
        p.SetPlayerAvatar(-5);

        // Two loads in a row must keep the same object, not a copy; the reference is compared
        // below.
        engine.LoadSceneNow(3);
        engine.LoadSceneNow(1);

        Assert.Same(p, engine.FindLive<VornContainer>());
        Assert.Equal((41, -5), (p.GetPlayerScore(), p.GetPlayerAvatar()));
    }

    /// <summary>
    /// The requested level is separate from the progress: starting at level 5 sets currentLevel to
    /// 5, while playerLevel stays at the saved 17.
    /// </summary>
    [Fact]
    public void Level_shortcut_starts_from_the_saved_progress()
    {
        using var f = new SaveFixture();
        f.Player.SetSignInData(0, "", "");
        f.Player.SetGameLanguage(2);
        // The settings must be written as well, since progress is not read without them.
        f.Local.VornLocalSave(false);
        f.Player.SetSaveFileID("NONE");
        DataHolder.playerLevel = 17;
        DataHolder.playerStar[15] = 3;
        DataHolder.nOilPower = 4;
        f.Local.GameLocalSave();

        var engine = GameSession.Create(new LaunchOptions { DataDir = f.Folder, Level = 5, Seed = 3 });

        var player = engine.FindLive<VornContainer>()!;
        Assert.Equal((17, 3, 4), (DataHolder.playerLevel, DataHolder.playerStar[15], DataHolder.nOilPower));
        Assert.Equal(("NONE", 2), (player.GetSaveFileID(), player.GetGameLanguage()));
        Assert.Equal(5, DataHolder.currentLevel);
    }

    [Fact]
    public void Level_shortcut_gives_a_new_player_the_default_progress()
    {
        using var f = new SaveFixture();
        File.WriteAllBytes(f.ProgressPath, Array.Empty<byte>()); // without settings, progress is not looked at

        var engine = GameSession.Create(new LaunchOptions { DataDir = f.Folder, Level = 27, Seed = 3 });

        Assert.Equal(1, DataHolder.playerLevel);
        Assert.Equal("NONE", engine.FindLive<VornContainer>()!.GetSaveFileID());
        // The file must still be found under its own name after the session is created.
        Assert.True(File.Exists(f.ProgressPath));
    }
}
