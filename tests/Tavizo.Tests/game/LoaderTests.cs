/*
 * Checks how the level loader turns DataHolder settings into a scene and in which order it starts
 * play. Settings go in through the fixture's setup callback, and the tests look objects up by name
 * once the clock has started. On a map level the loader removes unused actors and then itself. In
 * survival it stays, watching DataHolder.survivalTime to change the weather, until its last step
 * has run.
 */
using System.Numerics;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class LoaderTests
{
    [Fact]
    public void PowerStocksAreCappedEachOnItsOwn()
    {
        using var f = new PlayFixture(1, () =>
        {
            DataHolder.nTimePower = 250;
            DataHolder.nSpeedPower = 99;
            DataHolder.nHeroPower = 100;
            DataHolder.nOilPower = 3;
        });
        f.UntilClockStarts();
        // 250 and 100 come down to 99, while 99 and 3 stay, so one stock over the cap does not
        // affect the others.
        Assert.Equal(new byte[] { 99, 99, 99, 3 },
            new[] { DataHolder.nTimePower, DataHolder.nSpeedPower, DataHolder.nHeroPower, DataHolder.nOilPower });
    }

    /// <summary>
    /// The second case sets both kinds of weather: snow decides the sky and ground, yet the rain is
    /// still shown.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void SnowShowsTheSnowSkyAndGroundWithoutGrass(bool snow, bool rain)
    {
        using var f = new PlayFixture(1, () => { DataHolder.showSnow = snow; DataHolder.showRain = rain; });
        f.UntilClockStarts();
        Assert.Equal("sky-snow", f.Engine.Find("Sky")!.Require<SpriteRenderer>().Sprite!.Name);
        var ground = f.Engine.Find("Ground")!;
        Assert.Equal("ground-snow", ground.Require<SpriteRenderer>().Sprite!.Name);
        Assert.Equal(new Vector3(0, -2.46f, 0), ground.Position);
        Assert.Null(f.Engine.Find("Grass"));
        Assert.True(f.Shown("Snow"));
        Assert.Equal(rain, f.Shown("Rain"));
    }

    [Fact]
    public void AMapLevelRemovesTheActorsItDoesNotUse()
    {
        using var f = new PlayFixture(1, () =>
        {
            DataHolder.powerUpSettings.Clear();
            DataHolder.africanShows = 0;
            DataHolder.thunderShows = 0;
            DataHolder.showBirds = true;
        });
        f.UntilClockStarts();
        // Find returning null means that the object is gone from the scene, not merely hidden.
        foreach (var gone in new[] { "PowerUps", "African", "Thunder", "Rain", "Snow", "Fog", "Separator", "LevelLoader" })
            Assert.Null(f.Engine.Find(gone));
        Assert.True(f.Shown("Birds"));
        Assert.NotNull(f.Engine.Find("Grass"));
    }

    [Fact]
    public void TheTextsAreSetBeforeTheClockAndTheSpawnerStart()
    {
        using var f = new PlayFixture(4);
        f.UntilClockStarts();
        Assert.Equal("Level 4", f.Engine.Find("ResultTitle")!.Require<ScreenText>().Value);
        Assert.Equal("Level 4", f.Engine.Find("LostTitle")!.Require<ScreenText>().Value);
        Assert.Equal("Watch Ad to Continue", f.Engine.Find("WatchSurvivalAd label")!.Require<ScreenText>().Value);
        Assert.Equal("Exit Mode", f.Engine.Find("ExitSurvivalGame label")!.Require<ScreenText>().Value);
        // The menu's static save script must be in place by the time the clock runs.
        Assert.NotNull(InGameMenu.saveScript);
        // The spawner began in the clock's frame: its first group is under way one frame later.
        f.Host.Step();
        Assert.True(f.Engine.FindLive<LevelControl>()!.pauseDynamo);
        Assert.True(f.Plays("music") == 1 && f.Plays("ambient") == 1);
        // The loader is gone by now; the music it started plays on.
        Assert.Null(f.Engine.FindLive<LevelLoader>());
        // Five further seconds show that the music does not depend on the loader that started it.
        f.Host.RunSeconds(5);
        Assert.True(f.Engine.Find("Music")!.Require<AudioSource>().IsPlaying);
    }

    [Fact]
    public void SurvivalSwitchesTheWeatherBySecondsSurvived()
    {
        using var f = new PlayFixture(27, PlayFixture.Quiet);
        f.UntilClockStarts();
        Assert.False(f.Shown("African"));
        // Writing the static time directly skips the wait; the loader picks the new value up in
        // the next frame.
        DataHolder.survivalTime = 10;
        f.Host.Step();
        Assert.Equal(60, DataHolder.africanShows);
        Assert.True(f.Shown("African"));
        // A continued play starts late: every step whose second has passed runs in one frame.
        DataHolder.survivalTime = 145;
        // Going from 10 to 145 in one frame passes several weather steps, and the effects of all
        // of them must be present together.
        f.Host.Step();
        Assert.Equal(30, DataHolder.thunderShows);
        Assert.True(f.Shown("Thunder") && f.Shown("Rain") && f.Shown("Birds"));
        Assert.Equal("sky-rain", f.Engine.Find("Sky")!.Require<SpriteRenderer>().Sprite!.Name);
        DataHolder.survivalTime = 445;
        // A few frames are allowed for the late steps and for the removals they cause. With no
        // step left, the loader is gone too.
        f.Host.Run(3);
        Assert.Null(f.Engine.Find("Fog"));
        Assert.Null(f.Engine.Find("Rain"));
        Assert.True(f.Shown("Snow"));
        Assert.Null(f.Engine.Find("LevelLoader"));
    }

    [Fact]
    public void TheClockAndTheSpawnerStartInOneFrameTheClockFirst()
    {
        using var f = new PlayFixture(1);
        // The menu receiving its services marks the very frame in which the loader starts play;
        // UntilClockStarts is not used, as this test needs that exact frame.
        Assert.True(f.Host.RunUntil(() => f.Menu.services != null, 5));
        // The frame the loader starts both: the clock has taken its first step, the spawner not yet.
        Assert.Equal(59.4f, f.Menu.levelSecs);
        var control = f.Engine.FindLive<LevelControl>()!;
        // The spawner sets pauseDynamo once it begins, so false here and true one frame later
        // proves the order.
        Assert.False(control.pauseDynamo);
        f.Host.Step();
        Assert.True(control.pauseDynamo);
    }
}
