/*
 * Follows the thunder cycle in a running play field through Thunder.thunderID, where 4 means that
 * no position is being struck. Settings read at the start go in through the PlayFixture callback;
 * the tests then time the ID's changes on the engine clock and count the sounds.
 */
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Tests.Map;

[Collection(TestCollections.Game)]
public class ThunderTests
{
    [Fact]
    public void AStrikeIsAnnouncedWarnedAndNamesItsPositionFor0Point9Seconds()
    {
        using var f = new PlayFixture(1, () => { PlayFixture.Quiet(); DataHolder.thunderShows = 5; DataHolder.minutesToWin = 3; });
        f.UntilClockStarts();
        var thunder = f.Engine.FindLive<Thunder>()!;
        DataHolder.thunderShows = 1;   // read once at the start: no effect now
        Assert.True(HeroControl.gameThunder);
        HeroControl.heroPosition = 0;  // keep the hero out of it
        Assert.True(f.Host.RunUntil(() => Thunder.thunderID != 4, 12));
        double struck = f.Engine.Time;
        Assert.True(f.Shown("Lightning"));
        Assert.False(thunder.warningIcon.Enabled);
        Assert.Equal(1, f.Plays("thunder-rumble"));
        Assert.Equal(1, f.Plays("thunder-crack"));
        Assert.True(f.Host.RunUntil(() => Thunder.thunderID == 4, 2));
        Assert.InRange(f.Engine.Time - struck, 0.89, 0.92);
        Assert.True(f.Shown("Lightning"));
        f.Host.RunSeconds(0.25f);
        Assert.False(f.Shown("Lightning"));
        // The next strike comes a whole interval (still 5 s) plus the warning later.
        Assert.True(f.Host.RunUntil(() => Thunder.thunderID != 4, 12));
        // struck still holds the first strike's time, so the sum is 9.4 s: 0.9 s of strike, 0.2 s
        // more, the 5 s interval and the 3.3 s warning.
        Assert.InRange(f.Engine.Time - struck, 0.9 + 0.2 + 5 + 3.3 - 0.05, 0.9 + 0.2 + 5 + 3.3 + 0.05);
    }

    [Fact]
    public void ACycleUnderWayAtTheEndStillStrikes()
    {
        using var f = new PlayFixture(1, () => { PlayFixture.Quiet(); DataHolder.thunderShows = 2; DataHolder.minutesToWin = 3; });
        f.UntilClockStarts();
        Assert.True(f.Host.RunUntil(() => f.Plays("thunder-rumble") == 1, 6));
        // The rumble has sounded but the strike is still to come, so the end falls inside a cycle.
        // The 5 s run after the strike is longer than the 2 s interval, so a new cycle would be
        // heard.
        LevelControl.gameOver = true;
        Assert.True(f.Host.RunUntil(() => Thunder.thunderID != 4, 4));
        f.Host.RunSeconds(5);
        Assert.Equal(1, f.Plays("thunder-rumble"));
    }
}
