/*
 * Plays levels in a PlayFixture to check how the clock counts, ends a run and reacts to the time
 * power. Each play test changes DataHolder in the fixture's setup callback, waits for
 * UntilClockStarts, and then advances frames through f.Host. The outcome is read from the clock
 * text, the panels and the static LevelControl state. Level 27 is survival, where time counts up
 * instead of down.
 */
using Tavizo.Game;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class ClockTests
{
    [Fact]
    public void AOneMinuteLevelShowsFiftyNineAndEndsAfter59Point4Seconds()
    {
        using var f = new PlayFixture(1, () => { PlayFixture.Quiet(); DataHolder.minutesToWin = 1; });
        f.UntilClockStarts();
        Assert.Equal("0:59", f.Clock);
        double started = f.Engine.Time;
        Assert.True(f.Host.RunUntil(() => LevelControl.gameOver, 70));
        // The tolerance of 0.05 s leaves room for the run ending on a whole frame.
        Assert.InRange(f.Engine.Time - started, 59.35, 59.45);
        Assert.All(LevelControl.deathOnTree, Assert.True);
    }

    [Fact]
    public void TheZaboCheckComesBeforeTheClock()
    {
        using var f = new PlayFixture(1, () => { PlayFixture.Quiet(); DataHolder.minutesToWin = 1; DataHolder.zabosToLose = 4; });
        f.UntilClockStarts();
        // Run to the frame before the clock would end the run, then lose the last zabo in that frame.
        Assert.True(f.Host.RunUntil(() => f.Menu.levelSecs <= 0, 70));
        // Both endings are now due in the same frame: the clock is at zero and the loss limit of 4
        // is reached. LostPanel appearing without ResultPanel shows that the loss is decided
        // first.
        LevelControl.lostZabos = 4;
        f.Host.Step();
        Assert.True(LevelControl.gameOver);
        f.Host.RunSeconds(1.2f);
        Assert.True(f.Shown("LostPanel"));
        Assert.False(f.Shown("ResultPanel"));
    }

    [Fact]
    public void SurvivalCountsUpAndScoresTenthsOfItsSeconds()
    {
        using var f = new PlayFixture(27, PlayFixture.Quiet);
        f.UntilClockStarts();
        // Stopping just short of a minute tests that fractions are dropped: 59.9 shows as 00:59
        // and scores 5, where rounding would give 6.
        f.Host.RunUntil(() => DataHolder.survivalTime >= 59.9f, 70);
        Assert.Equal("00:59", f.Clock);
        LevelControl.lostZabos = 10;
        f.Host.RunSeconds(1.5f);
        Assert.Equal(5, DataHolder.survivalScore);
        Assert.True(f.Shown("SurvivalPanel"));
        Assert.Equal("5", f.Engine.Find("SurvivalScore")!.Require<Tavizo.Platform.ScreenText>().Value);
        // The ads have long been loaded: the continue is offered beside the exit.
        Assert.True(f.Shown("WatchSurvivalAd"));
        Assert.True(f.Shown("ExitSurvivalGame"));
    }

    [Fact]
    public void ASurvivalOverBeforeAnyAdHasLoadedOffersOnlyTheExit()
    {
        using var f = new PlayFixture(27, PlayFixture.Quiet);
        f.UntilClockStarts();
        LevelControl.lostZabos = 10;
        Assert.True(f.Host.RunUntil(() => f.Shown("SurvivalPanel"), 2));
        // Guards the test's own premise: had the ads finished loading, the missing ad button would
        // prove nothing.
        Assert.True(f.Engine.Time < Tavizo.Services.InHouseVideoAds.LoadSeconds, "the ads were ready before the run ended");
        Assert.False(f.Shown("WatchSurvivalAd"));
        // The exit moves into the ad button's place.
        Assert.Equal(new System.Numerics.Vector2(0, 42), f.Menu.exitButton.AnchoredPosition);
    }

    /// <summary>
    /// The hours field appears at exactly 3600 and seconds are cut, not rounded: 3725.5 is 3600 +
    /// 120 + 5.5, shown as 01:02:05.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "00:59")]
    [InlineData(61f, "01:01")]
    [InlineData(3599f, "59:59")]
    [InlineData(3600f, "01:00:00")]
    [InlineData(3725.5f, "01:02:05")]
    public void ElapsedTimeShowsHoursFromTheFirstHour(float seconds, string shown) =>
        Assert.Equal(shown, InGameMenu.ElapsedText(seconds));

    [Theory]
    [InlineData(45f, 0, "0:15")]   // 0:45 runs to 0:15
    [InlineData(10f, 1, "0:40")]   // 1:10 runs to 1:00, then from 0:59 to 0:40
    public void TheTimePowerRunsThirtySecondsOff(float seconds, int minutesShown, string after)
    {
        using var f = new PlayFixture(1, () => { PlayFixture.Quiet(); DataHolder.minutesToWin = 3; DataHolder.nTimePower = 1; });
        f.UntilClockStarts();
        // DataHolder.minutesToWin falls as the level is played, so it serves here as the minutes
        // still on the clock.
        f.Host.RunUntil(() => DataHolder.minutesToWin == minutesShown && f.Menu.levelSecs <= seconds, 200);
        f.Host.Press("UseTimePower");
        f.Host.Step();
        Assert.True(f.Menu.timePwrOn);
        Assert.Equal(0, DataHolder.nTimePower);
        // The thirty seconds run off over several frames, so the clock is read after pwrInUse has
        // cleared. From 1:10, 70 - 30 leaves 0:40.
        Assert.True(f.Host.RunUntil(() => !f.Menu.pwrInUse, 3));
        Assert.Equal(after, f.Clock);
        Assert.Equal(Tavizo.Platform.Rgba.White, f.Engine.Find("Clock")!.Require<Tavizo.Platform.ScreenText>().Color);
    }
}
