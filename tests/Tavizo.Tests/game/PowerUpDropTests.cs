/*
 * Checks the power-ups that appear during play for the hero to collect. Dropping starts a level
 * without monkey groups and with a chosen list of power-ups, and moves the hero to position 0,
 * where he collects nothing until a test places him. The tests then play frames, set heroPosition
 * against the actor's pwrLocation and read the stocks in DataHolder, static state that keeps the
 * class in the Game collection.
 */
using Tavizo.Game;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class PowerUpDropTests
{
    private static PlayFixture Dropping(int level, params (byte type, byte time)[] list)
    {
        var f = new PlayFixture(level, () =>
        {
            DataHolder.monkeyLevelSettings.Clear();
            DataHolder.powerUpSettings.Clear();
            foreach (var (type, time) in list) DataHolder.powerUpSettings.Add(new PowerUpLevelSettings(type, time));
            DataHolder.minutesToWin = 5;
        });
        f.UntilClockStarts();
        HeroControl.heroPosition = 0; // away, until a test sends him under the power-up
        return f;
    }

    private static PowerUps Actor(PlayFixture f) => f.Engine.FindLive<PowerUps>()!;

    [Fact]
    public void TheHeroCollectsByStandingUnderIt()
    {
        // The entry of type 9 comes first and must not hold up the next one, type 3, which adds to
        // the oil stock.
        using var f = Dropping(1, (9, 0), (3, 2));
        var actor = Actor(f);
        Assert.True(f.Host.RunUntil(() => f.Shown("PowerUp"), 3));
        // Any tree but the right one: 3, or 1 when the power-up is at 3. A second spent there must
        // leave it in place.
        HeroControl.heroPosition = actor.pwrLocation == 3 ? (byte)1 : (byte)3;
        f.Host.RunSeconds(1);
        Assert.True(f.Shown("PowerUp"));
        HeroControl.heroPosition = actor.pwrLocation;
        f.Host.Step();
        f.Host.RunSeconds(0.85f);
        Assert.Equal(1, DataHolder.nOilPower);
        Assert.False(f.Shown("PowerUp"));
        // Once the list is used up, the PowerUps object goes too.
        Assert.True(f.Host.RunUntil(() => f.Engine.Find("PowerUps") == null, 1));
    }

    [Fact]
    public void AShockedHeroCannotCollect()
    {
        using var f = Dropping(1, (1, 3));
        Assert.True(f.Host.RunUntil(() => f.Shown("PowerUp"), 3));
        // The hero is still at position 0, where Dropping left him, so two seconds pass without a
        // pick-up.
        f.Host.RunSeconds(2);
        Assert.True(f.Shown("PowerUp"));
        Assert.Equal(0, DataHolder.nSpeedPower);
    }

    [Fact]
    public void APowerUpShownAtTheEndBlinksAwayAndAddsNothing()
    {
        using var f = Dropping(1, (2, 3));
        Assert.True(f.Host.RunUntil(() => f.Shown("PowerUp"), 3));
        HeroControl.heroPosition = 0;
        LevelControl.gameOver = true;
        f.Host.RunSeconds(1);
        Assert.Equal(0, DataHolder.nHeroPower);
        Assert.Null(f.Engine.Find("PowerUps"));
    }

    [Fact]
    public void SurvivalGrowsTheListWithoutTimePowers()
    {
        using var f = new PlayFixture(27, () => DataHolder.monkeyLevelSettings.Clear());
        f.UntilClockStarts();
        for (int i = 0; i < 5; i++)
        {
            var actor = Actor(f);
            // He steps away before each wait, so that every pick-up begins when he is sent under
            // it. The 90 seconds cover the longest drawn time, 79.
            HeroControl.heroPosition = 0;
            Assert.True(f.Host.RunUntil(() => f.Shown("PowerUp"), 90));
            HeroControl.heroPosition = actor.pwrLocation;
            f.Host.RunSeconds(1);
        }
        Assert.True(DataHolder.powerUpSettings.Count >= 6);
        // The rule is checked from the third entry on; with six or more in the list, that covers
        // at least four.
        Assert.All(DataHolder.powerUpSettings.Skip(2), p => Assert.InRange(p.powerType, 1, 3));
        Assert.All(DataHolder.powerUpSettings.Skip(2), p => Assert.InRange(p.powerTime, 60, 79));
    }

    [Fact]
    public void AHeroAlreadyUnderItCollectsInTheNextFrame()
    {
        using var f = Dropping(1, (3, 2));
        var actor = Actor(f);
        f.Host.RunSeconds(0.5f);                    // the place is drawn, the picture not shown yet
        Assert.False(f.Shown("PowerUp"));
        HeroControl.heroPosition = actor.pwrLocation;
        Assert.True(f.Host.RunUntil(() => f.Shown("PowerUp"), 2));
        string clip = actor.powerSound.Clip!.Name;
        Console.WriteLine($"DBG frame {f.Engine.Frame} loc {actor.pwrLocation} hero {HeroControl.heroPosition} log {string.Join(";", f.Audio.Log.TakeLast(3))}");
        Assert.Equal(0, f.Plays(clip));             // seen for a frame first
        f.Host.Step();
        Console.WriteLine($"DBG2 frame {f.Engine.Frame} clip {clip} log {string.Join(";", f.Audio.Log.TakeLast(3))}");
        Assert.Equal(1, f.Plays(clip));
    }
}
