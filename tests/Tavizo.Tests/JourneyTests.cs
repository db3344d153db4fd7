/*
 * Plays whole sessions from the boot through menu, map and play scenes, pressing controls by name
 * and running frames until a condition holds or a limit is reached. The tests shorten a run by
 * changing DataHolder's shared statics once the play scene is reached, then read results from the
 * same statics, the player or the sprites on screen. Two of them call Start again on the same
 * fixture, to show that stars, open levels or the score outlast a restart.
 */
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests;

/// <summary>Whole roads through the game, from the boot on, pressing what a player presses.</summary>
[Collection(TestCollections.Game)]
public class JourneyTests
{
    private static string Sprite(SessionFixture s, string name) => s.Engine.Find(name)!.Require<ScreenImage>().Sprite?.Name ?? "";

    /// <summary>In the frame the play scene is built, before its objects start: no monkeys and a one-minute clock.</summary>
    private static void MakeTheRunQuietAndShort()
    {
        PlayFixture.Quiet();
        DataHolder.minutesToWin = 1;
    }

    private static void OpenTheMap(SessionFixture s)
    {
        // The menu must be ready before the press, and the map scene is reached before its levels
        // box shows, so each is waited for in turn.
        s.UntilMenuReady();
        s.Press("normalPlay");
        s.UntilScene(SceneIndex.Map);
        Assert.True(s.Host.RunUntil(() => s.Shown("levelsMap"), 2));
        s.Host.Step();
    }

    [Fact]
    public void ANewPlayerWinsLevelOneAndFindsLevelTwoOpenAgainAfterARestart()
    {
        using var s = new SessionFixture();
        Assert.Equal(SceneIndex.Boot, s.Engine.SceneIndex);
        OpenTheMap(s);
        Assert.Equal("lock-64", Sprite(s, "Level 2 symbol"));
        Assert.True(s.Host.RunUntil(() => s.Engine.Find("Level 1")!.Require<ScreenImage>().Color.A == 0, 1)); // flashing

        s.Press("Level 1");
        s.UntilScene(SceneIndex.Play);
        MakeTheRunQuietAndShort();
        // The limit of 75 leaves some slack beyond the one-minute clock set just above.
        Assert.True(s.Host.RunUntil(() => s.Pressable("ContinueGame"), 75), "no result panel");
        // Read while the play scene is still up, since the next press leaves it; both later checks
        // compare the map with this count.
        var stars = s.Engine.FindLive<InGameMenu>()!.stars;
        s.Press("ContinueGame");
        s.UntilScene(SceneIndex.Map);
        Assert.True(s.Host.RunUntil(() => s.Shown("levelsMap"), 2));
        s.Host.Step();

        // Run before and after the restart with the same captured star count, so the second pass
        // proves that the win was stored.
        void ShowsTheWin()
        {
            Assert.Equal(2, DataHolder.playerLevel);
            Assert.Equal($"star-row-{stars}-of-2-150", Sprite(s, "Level 1 stars")); // level 1 has no black monkey: two places
            Assert.True(s.Shown("Level 1 stars"));
            Assert.Equal("open-play-64", Sprite(s, "Level 2 symbol"));
            Assert.Equal("lock-64", Sprite(s, "Level 3 symbol"));
            Assert.True(s.Host.RunUntil(() => s.Engine.Find("Level 2 symbol")!.Require<ScreenImage>().Color.A == 0, 1));
        }
        ShowsTheWin();

        s.Start();
        OpenTheMap(s);
        ShowsTheWin();
    }

    [Fact]
    public void SurvivalEndsOnItsPanelAndExitModeStoresTheScore()
    {
        using var s = new SessionFixture();
        s.UntilMenuReady();
        // A score this run can't reach: 300 seconds would give only 30. Finding the run's own
        // score afterwards shows that leaving the mode overwrote it, even with a lower one.
        s.Player.SetPlayerScore(999);
        s.Press("survivalPlay");
        s.UntilScene(SceneIndex.Play);
        DataHolder.zabosToLose = 1; // the first zabo taken ends the play
        Assert.True(s.Host.RunUntil(() => s.Pressable("ExitSurvivalGame"), 300), "no survival end panel");
        int score = DataHolder.survivalScore;
        // One point per full ten seconds, the cast dropping the rest: 57.9 seconds give 5.
        Assert.Equal((int)(DataHolder.survivalTime / 10), score);

        s.Press("ExitSurvivalGame");
        s.UntilScene(SceneIndex.Menu);
        s.UntilMenuReady();
        Assert.Equal(score, s.Player.GetPlayerScore());

        s.Start();
        Assert.Equal(score, s.Player.GetPlayerScore());
    }

    [Fact]
    public void TheBotGoesFromTheBootThroughTheMenuAndMapToTheLevelsAndOn()
    {
        using var s = new SessionFixture(autoplay: true);
        // Nothing pressed by the test: the bot chooses the normal mode and the newest level itself.
        Assert.True(s.Host.RunUntil(() => DataHolder.playerLevel == 2, 600), "the bot did not win level 1");
        Assert.NotEqual(0, DataHolder.playerStar[0]);
        Assert.True(LevelControl.totalKilled > 0);
        Assert.True(s.Host.RunUntil(() => s.Engine.SceneIndex == SceneIndex.Play && DataHolder.currentLevel == 2, 30),
            "the bot did not go on to level 2");
    }

    [Fact]
    public void AWatchedAdContinuesSurvivalWithTheTimeSurvivedSoFar()
    {
        using var s = new SessionFixture();
        var ids = new[] { "i", "b", "1000001", "rewardedVideo", "video", "zaboBanner" };
        s.Engine.FindLive<Tavizo.Services.VornADs>()!.RunVornADs(ids);
        s.UntilMenuReady();
        s.Press("survivalPlay");
        s.UntilScene(SceneIndex.Play);
        DataHolder.zabosToLose = 1;
        Assert.True(s.Host.RunUntil(() => s.Pressable("WatchSurvivalAd"), 300), "no ad offered at the end of survival");
        float survived = DataHolder.survivalTime;

        s.Press("WatchSurvivalAd");
        Assert.True(s.Host.RunUntil(() => s.Pressable(Tavizo.Services.InHouseAdCard.CloseButtonName), 1));
        s.Press(Tavizo.Services.InHouseAdCard.CloseButtonName);
        // The play scene is still current when the ad closes, so waiting for the map first keeps
        // the next wait from being met by the run just ended.
        s.UntilScene(SceneIndex.Map);
        s.UntilScene(SceneIndex.Play);
        Assert.Equal(27, DataHolder.currentLevel);
        // The limit of 1 set above is gone, so the continued run does not end at the next zabo
        // lost.
        Assert.Equal(10, DataHolder.zabosToLose);
        // Requiring more than 5 seconds keeps the comparison meaningful: with nothing survived, a
        // clock restarted from zero would pass too.
        Assert.True(DataHolder.survivalTime >= survived && survived > 5);
        Assert.True(s.Host.RunUntil(() => DataHolder.survivalTime > survived + 1, 5), "the survival clock did not go on");
    }
}
