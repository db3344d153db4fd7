/*
 * Plays frames of the game to check the four powers a player can use: what each costs, how long
 * its effect lasts, when it is refused and where its button stands. Stocked builds a running level
 * with two of each power, Press clicks a button and plays a frame, and the tests then read the
 * outcome from the menu, the scene objects and static state such as DataHolder and LevelControl.
 * As that state is shared by the whole process, the class sits in the Game collection, whose tests
 * xUnit does not run in parallel with one another.
 */
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class PowerTests
{
    private static PlayFixture Stocked(int level = 1)
    {
        // Stock and level length are set in the fixture's setup callback. Three minutes leave room
        // for the longest wait here, about twenty seconds, before the level is won.
        var f = new PlayFixture(level, () =>
        {
            PlayFixture.Quiet();
            DataHolder.minutesToWin = 3;
            DataHolder.nTimePower = DataHolder.nSpeedPower = DataHolder.nHeroPower = DataHolder.nOilPower = 2;
        });
        f.UntilClockStarts();
        return f;
    }

    private static void Press(PlayFixture f, string button)
    {
        // The frame after the press lets its effect be read as soon as this returns.
        f.Host.Press(button);
        f.Host.Step();
    }

    [Theory]
    [InlineData("UseTimePower")]
    [InlineData("UseSpeedPower")]
    [InlineData("UseHeroPower")]
    [InlineData("UseOilPower")]
    public void APowerIsRefusedWhileTheHeroIsBusyAndCostsNothing(string power)
    {
        using var f = Stocked();
        f.Hero.HeroHitMonkey(2);
        Press(f, power);
        Assert.Equal(1, f.Plays("refusal"));
        Assert.False(f.Menu.pwrInUse);
        // Four stocks of 2 make 8, so 8 - 6 = 2 holds while nothing was taken; one power used
        // would give 1.
        Assert.Equal(2, DataHolder.nTimePower + DataHolder.nSpeedPower + DataHolder.nHeroPower + DataHolder.nOilPower - 6);
    }

    [Fact]
    public void OnePowerAtATimeAndTheSweepWindowOutlivesTheSweep()
    {
        using var f = Stocked();
        Press(f, "UseHeroPower");
        Assert.Equal(1, DataHolder.nHeroPower);
        Press(f, "UseOilPower");
        Assert.Equal(1, f.Plays("refusal"));
        Assert.Equal(2, DataHolder.nOilPower);

        // The flags turning true on all trees mark the start of the four-second window. Both later
        // times are measured from here, not from the button press.
        Assert.True(f.Host.RunUntil(() => LevelControl.deathOnTree.All(d => d), 1));
        double windowFrom = f.Engine.Time;
        Assert.True(f.Host.RunUntil(() => !f.Menu.pwrInUse, 4));
        Assert.InRange(f.Engine.Time - windowFrom, 1.8, 2.4);      // four legs of about half a second
        Assert.False(f.Shown("HeroSweep"));
        Assert.All(LevelControl.deathOnTree, Assert.True);        // the window still runs
        Press(f, "UseSpeedPower");                                // and a new power may start
        Assert.True(InGameMenu.speedPwrOn);
        Assert.True(f.Host.RunUntil(() => !LevelControl.deathOnTree.Any(d => d), 3));
        Assert.InRange(f.Engine.Time - windowFrom, 3.95, 4.05);
    }

    [Fact]
    public void OilStaysOnTheTreeWhereItWasPoured()
    {
        using var f = Stocked();
        Press(f, "MoveHeroLeft");
        Press(f, "UseOilPower");
        Press(f, "MoveHeroRight");
        Assert.Equal(new[] { true, false, false }, LevelControl.deathOnTree);
        Assert.Equal("tree-oiled-side", f.Engine.Find("Tree 1")!.Require<SpriteRenderer>().Sprite!.Name);
        // Slightly more than the ten seconds the oil lasts, so that a frame of rounding does not
        // matter.
        f.Host.RunSeconds(10.05f);
        Assert.Equal(new[] { false, false, false }, LevelControl.deathOnTree);
        Assert.Equal("tree-side", f.Engine.Find("Tree 1")!.Require<SpriteRenderer>().Sprite!.Name);
        Assert.False(f.Menu.pwrInUse);
    }

    [Fact]
    public void TheSpeedPowerLastsTwentySeconds()
    {
        using var f = Stocked();
        Press(f, "UseSpeedPower");
        Assert.True(InGameMenu.speedPwrOn);
        f.Host.RunSeconds(19.9f);
        Assert.True(InGameMenu.speedPwrOn);
        f.Host.RunSeconds(0.2f);
        Assert.False(InGameMenu.speedPwrOn);
        Assert.Equal(2, f.Plays("power-speed"));
    }

    [Fact]
    public void ButtonsShowByStockAndTheTimePowerNeverInSurvival()
    {
        using var f = Stocked(27);
        Assert.False(f.Shown("UseTimePower"));
        Assert.True(f.Shown("UseOilPower"));
        Assert.Equal("2", f.Engine.Find("UseOilPower count")!.Require<ScreenText>().Value);
        Press(f, "UseOilPower");
        // The first oil must run out before the second press, which would otherwise be refused and
        // leave one in stock with the button still shown.
        f.Host.RunSeconds(10.1f);
        Press(f, "UseOilPower");
        f.Host.Step();
        Assert.False(f.Shown("UseOilPower"));
    }

    [Fact]
    public void TheEndOfTheRunKeepsEveryTreeDeadlyWhenAPowerRunsOut()
    {
        using var f = Stocked();
        Press(f, "UseOilPower");
        // Losing as many zabos as allowed ends the run. The 10.5 seconds then outlast the oil,
        // whose end must not clear the trees any more.
        LevelControl.lostZabos = DataHolder.zabosToLose;
        f.Host.RunSeconds(10.5f);
        Assert.All(LevelControl.deathOnTree, Assert.True);
    }

    [Fact]
    public void OilPouredAfterTheSweepOutlivesTheSweepWindow()
    {
        using var f = Stocked();
        Press(f, "UseHeroPower");
        Assert.True(f.Host.RunUntil(() => !f.Menu.pwrInUse, 4));
        Press(f, "UseOilPower");                                   // at the middle tree, inside the 4-second window
        // Tree 0 has no oil, so its flag falls when the sweep's window ends; from then on the oil
        // alone holds the flag at index 1.
        Assert.True(f.Host.RunUntil(() => !LevelControl.deathOnTree[0], 3));
        Assert.Equal(new[] { false, true, false }, LevelControl.deathOnTree);   // the window closed, the oil did not
        Assert.True(f.Host.RunUntil(() => !f.Menu.pwrInUse, 10));
        Assert.Equal(new[] { false, false, false }, LevelControl.deathOnTree);
    }

    [Fact]
    public void AStrikeDuringASwingKeepsTheHeroPausedUntilTheShockIsOver()
    {
        using var f = Stocked();
        HeroControl.gameThunder = true;
        f.Hero.HeroHitMonkey(2);
        f.Host.Step();
        Tavizo.Map.Thunder.thunderID = 2;   // struck where he swings
        f.Host.Step();
        Tavizo.Map.Thunder.thunderID = 4;
        f.Host.RunSeconds(0.3f);     // the swing is over, the shock is not
        Assert.True(HeroControl.pauseHero);
        // Each press plays one frame, so all four refusals fall within the time the shock still
        // lasts.
        foreach (var power in new[] { "UseOilPower", "UseTimePower", "UseSpeedPower", "UseHeroPower" })
            Press(f, power);
        Assert.Equal(4, f.Plays("refusal"));
        Assert.False(f.Menu.pwrInUse);
        f.Host.RunSeconds(1.3f);
        Assert.False(HeroControl.pauseHero);
        Assert.Equal(2, HeroControl.heroPosition);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, new[] { 0f })] // a single power sits in the middle
    [InlineData(1, 0, 0, 1, new[] { -80f, 80f })]
    [InlineData(1, 1, 1, 1, new[] { -240f, -80f, 80f, 240f })]
    public void TheStockedPowerButtonsStandInACentredRow(int time, int speed, int hero, int oil, float[] expected)
    {
        using var f = new PlayFixture(1, () =>
        {
            PlayFixture.Quiet();
            (DataHolder.nTimePower, DataHolder.nSpeedPower, DataHolder.nHeroPower, DataHolder.nOilPower) = ((byte)time, (byte)speed, (byte)hero, (byte)oil);
        });
        f.UntilClockStarts();
        f.Host.Step();
        // Buttons stand 160 apart around zero, so n of them start at -(n - 1) × 80: four start at
        // -240. Hidden ones are filtered out first, so the array shows how many are visible as
        // well as their order from left to right.
        var shown = new[] { "UseTimePower", "UseSpeedPower", "UseHeroPower", "UseOilPower" }
            .Select(n => f.Engine.Find(n)!).Where(o => o.ActiveInHierarchy)
            .Select(o => o.Require<LayoutRect>().AnchoredPosition.X);
        Assert.Equal(expected, shown);
    }
}
