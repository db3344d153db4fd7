/*
 * Checks what follows the end of a run: the stars and score of a won level, the result card, and
 * what each button stores before the scene changes. Win plays a quiet level to its result panel
 * with chosen counts, after which the tests read the menu or press its buttons. The survival tests
 * use level 27, end the run by raising lostZabos to the limit, and follow either the continue
 * through the ad card into a new play scene or the exit to the menu. Progress and run settings are
 * static, hence the Game collection.
 */
using System.Globalization;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class ResultTests
{
    /// <summary>Plays a quiet one-minute level to its end with the given counts.</summary>
    private static PlayFixture Win(int level, int zabosToLose, int lost, int killed, bool black, byte playerLevel = 1)
    {
        var f = new PlayFixture(level, () =>
        {
            PlayFixture.Quiet();
            DataHolder.minutesToWin = 1;
            DataHolder.zabosToLose = (byte)zabosToLose;
            DataHolder.playerLevel = playerLevel;
        });
        f.UntilClockStarts();
        // The counts go in once the clock runs and must reach the result unchanged, which the
        // quiet level allows. Of the 75 seconds, 15 are left for the panel to build up after the
        // minute is over.
        LevelControl.lostZabos = (byte)lost;
        LevelControl.totalKilled = killed;
        LevelControl.blackKilled = black;
        Assert.True(f.Host.RunUntil(() => f.Shown("ContinueGame"), 75));
        return f;
    }

    /// <summary>
    /// The score is (5 per zabo left + 2 per monkey knocked out + 50 for the black one) times the
    /// stars. Stars are one for winning, one for enough zabos left and one for the black monkey: in
    /// the last case 1 of 6 left misses the second, but the black monkey brings the count to 2, so
    /// 61 × 2 = 122.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 20, true, 3, 390)]   // (40 + 40 + 50) × 3
    [InlineData(10, 2, 20, false, 2, 160)]  // (40 + 40) × 2
    [InlineData(10, 3, 0, false, 2, 70)]    // 7 of 10 left earn the second star
    [InlineData(10, 4, 0, false, 1, 30)]    // 6 of 10 do not
    [InlineData(6, 5, 3, true, 2, 122)]     // (5 + 6 + 50) × 2
    public void StarsAndScoreAreCounted(int zabosToLose, int lost, int killed, bool black, int stars, int score)
    {
        using var f = Win(6, zabosToLose, lost, killed, black); // a level with a black monkey: three star places
        Assert.Equal(stars, f.Menu.stars);
        Assert.Equal(score, f.Menu.score);
        Assert.Equal((zabosToLose - lost).ToString(CultureInfo.InvariantCulture), f.Menu.resultText[0].Value);
        Assert.Equal(killed.ToString(CultureInfo.InvariantCulture), f.Menu.resultText[1].Value);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), f.Menu.resultText[2].Value);
        Assert.Equal(black, f.Shown("BlackMonkeyRow"));
        Assert.Equal($"stars-{stars}", f.Engine.Find("ResultStars")!.Require<ScreenImage>().Sprite!.Name);
        Assert.True(f.Plays("result-row") >= 4);
        Assert.Equal("Next Level", f.Engine.Find("ContinueGame label")!.Require<ScreenText>().Value);
    }

    [Theory]
    [InlineData(1, "stars-2-of-2")] // no black monkey in level 1: two places, both won
    [InlineData(6, "stars-2")]      // the third place stays empty where it could be won
    public void OnlyTheStarsALevelCanGiveAreShown(int level, string picture)
    {
        // Seven of ten left earn the second star in both cases, so the pictures differ by the
        // places a level offers and not by the stars won.
        using var f = Win(level, zabosToLose: 10, lost: 3, killed: 0, black: false);
        Assert.Equal(2, f.Menu.stars);
        Assert.Equal(picture, f.Engine.Find("ResultStars")!.Require<ScreenImage>().Sprite!.Name);
        // Without the black monkey's row, the score takes its place and the card is a row shorter.
        var score = f.Engine.Find("ScoreRow")!.Require<LayoutRect>().CanvasRect;
        var knocked = f.Engine.Find("KnockedOutRow")!.Require<LayoutRect>().CanvasRect;
        // Y grows downwards, so a gap of 120 to 140 puts the score right below the knocked-out
        // row, with no space kept for the hidden one.
        Assert.InRange(score.Y - knocked.Y, 120, 140);
        var card = f.Engine.Find("ResultPanel")!.Require<LayoutRect>().CanvasRect;
        var next = f.Engine.Find("ContinueGame")!.Require<LayoutRect>().CanvasRect;
        Assert.True(next.Y + next.Height < card.Y + card.Height - 40, "the Next Level button sticks out of the card");
    }

    [Theory]
    [InlineData(5, 5, 6)]    // winning the newest level opens the next
    [InlineData(3, 5, 5)]    // an older level only changes its stars
    [InlineData(26, 26, 27)] // the last level opens survival's "all won"
    [InlineData(26, 27, 27)] // never beyond 27
    public void NextLevelStoresStarsAndOpensTheNextLevel(int level, int playerLevel, int after)
    {
        // Ten left and no black monkey make 2 stars. The 3 stored beforehand shows whether a lower
        // count overwrites it. The array starts at 0, so level 5 is at index 4.
        using var f = Win(level, 10, 0, 0, false, (byte)playerLevel);
        DataHolder.playerStar[level - 1] = 3;
        f.Host.Press("ContinueGame");
        f.Host.Step();
        // Progress is checked in the frame after the press, since it must be stored before the
        // scene changes about half a second later.
        Assert.Equal(after, DataHolder.playerLevel);
        Assert.Equal(2, DataHolder.playerStar[level - 1]); // replaces a higher count too
        Assert.False(DataHolder.replayLevel);
        f.Host.RunSeconds(0.6f);
        Assert.Equal(Scenes.SceneIndex.Map, f.Engine.SceneIndex);
    }

    [Theory]
    [InlineData("ReplayGame(1)", true)]
    [InlineData("ReplayGame(2)", false)]
    public void ReplayAndMapStoreNothing(string button, bool replay)
    {
        // Level 5 is won as the newest level, so going on would raise playerLevel to 6 and store 2
        // stars; both buttons must leave 5 and 0. They lead to the same scene and differ in
        // replayLevel.
        using var f = Win(5, 10, 0, 0, false, 5);
        f.Host.Press(button);
        f.Host.Step();
        Assert.Equal(5, DataHolder.playerLevel);
        Assert.Equal(0, DataHolder.playerStar[4]);
        Assert.Equal(replay, DataHolder.replayLevel);
        Assert.False(f.Shown("ResultPanel"));
        f.Host.RunSeconds(0.6f);
        Assert.Equal(Scenes.SceneIndex.Map, f.Engine.SceneIndex);
    }

    [Fact]
    public void TheSurvivalContinueKeepsThePlayAndGivesTenZabosAgain()
    {
        using var f = new PlayFixture(27, PlayFixture.Quiet);
        f.UntilClockStarts();
        f.Host.RunSeconds(5);
        // The limit is lowered to 3 so that the 10 seen afterwards must come from the continue.
        // The five seconds played before give survivalTime a value worth keeping.
        DataHolder.zabosToLose = 3;
        LevelControl.lostZabos = 3;
        f.Host.RunUntil(() => f.Shown("SurvivalPanel"), 3);
        float survived = DataHolder.survivalTime;
        Assert.True(f.Shown("WatchSurvivalAd"));
        f.Menu.WatchSurvivalAd();
        // The in-house card counts down and ends by itself; then through the map scene and back
        // into a fresh play scene.
        Assert.True(f.Host.RunUntil(() => f.Engine.Find(Tavizo.Services.InHouseAdCard.ObjectName) != null, 1));
        Assert.True(f.Host.RunUntil(() => !LevelControl.gameOver, Tavizo.Services.InHouseAdCard.CountdownSeconds + 5));
        Assert.Equal(10, DataHolder.zabosToLose);
        Assert.Equal(27, DataHolder.currentLevel);
        Assert.Equal(survived, DataHolder.survivalTime, 3);
        Assert.Equal(0, LevelControl.lostZabos);
    }

    [Fact]
    public void ExitModeStoresTheSurvivalScoreAndGoesToTheMenu()
    {
        using var f = new PlayFixture(27, PlayFixture.Quiet);
        f.UntilClockStarts();
        DataHolder.survivalTime = 125;
        LevelControl.lostZabos = 10;
        f.Host.RunUntil(() => f.Shown("ExitSurvivalGame"), 3);
        f.Host.Press("ExitSurvivalGame");
        f.Host.Step();
        // 125 seconds become 12 points, so the tenth is rounded down.
        Assert.Equal(12, f.Engine.FindLive<Tavizo.Frontend.VornContainer>()!.GetPlayerScore());
        f.Host.RunSeconds(0.6f);
        Assert.Equal(Scenes.SceneIndex.Menu, f.Engine.SceneIndex);
    }

    [Fact]
    public void TheSurvivalContinueKeepsThePaceAndTheGrownListsOfTheInterruptedPlay()
    {
        // A limit of 250, near the top of a byte, keeps the run alive while the spawner grows its
        // list and quickens the pace.
        using var f = new PlayFixture(27, () => DataHolder.zabosToLose = 250);
        f.UntilClockStarts();
        Assert.True(f.Host.RunUntil(() => DataHolder.monkeyLevelSettings.Count >= 5 && DataHolder.monkeySpeed < 1, 400));
        LevelControl.lostZabos = 250;
        Assert.True(f.Host.RunUntil(() => f.Shown("WatchSurvivalAd"), 20));
        // ToList copies the values now. A lazy query would run after the restart and compare the
        // new lists with themselves.
        var groups = DataHolder.monkeyLevelSettings.Select(g => (g.monkeyType, g.monkeyNumber)).ToList();
        var powers = DataHolder.powerUpSettings.Select(g => (g.powerType, g.powerTime)).ToList();
        var pace = (DataHolder.respawnTime, DataHolder.monkeySpeed);

        f.Menu.WatchSurvivalAd();
        // The new play counts as ready when its scene is loaded, the run is on again and its menu
        // has its services.
        Assert.True(f.Host.RunUntil(() => f.Engine.SceneIndex == Scenes.SceneIndex.Play && !LevelControl.gameOver
            && f.Engine.FindLive<InGameMenu>()?.services != null, 60));

        // Take leaves out groups that the new play may have added already.
        Assert.Equal(groups, DataHolder.monkeyLevelSettings.Select(g => (g.monkeyType, g.monkeyNumber)).Take(groups.Count));
        Assert.Equal(powers, DataHolder.powerUpSettings.Select(g => (g.powerType, g.powerTime)).Take(powers.Count));
        Assert.Equal(pace, (DataHolder.respawnTime, DataHolder.monkeySpeed));
        Assert.Equal(10, DataHolder.zabosToLose);
    }
}
