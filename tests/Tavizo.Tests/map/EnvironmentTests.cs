using System.Numerics;
using Tavizo.App;
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Tests.Map;

/// <summary>The figure, the birds, the fog and the map clouds, each on an engine of its own.</summary>
[Collection(TestCollections.Game)]
public class EnvironmentTests
{
    private const float Dt = 1 / 60f;

    private static Engine Fresh(int seed = 1)
    {
        GameSession.ResetProcessState();
        return new Engine(new SeededRandom(seed));
    }

    private static void Run(Engine engine, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds * 60); i < n; i++) engine.Step(Dt);
    }

    private static (Engine, African) Figure(byte interval)
    {
        var engine = Fresh();
        DataHolder.africanShows = interval;
        var o = engine.Create("African");
        o.Add<AudioSource>();
        var african = o.Add<African>();
        african.theAfrican = engine.Create("picture", o, active: false);
        return (engine, african);
    }

    [Fact]
    public void TheFigureKeepsTheIntervalItStartedWithAndShowsForTwoPointTwoSeconds()
    {
        var (engine, african) = Figure(5);
        engine.Step(Dt);   // starts, and waits a frame
        engine.Step(Dt);   // reads the interval
        DataHolder.africanShows = 1;   // read once: no effect any more
        var shownAt = new List<double>();
        var hiddenAt = new List<double>();
        bool was = false;
        for (int i = 0; i < 60 * 20; i++)
        {
            engine.Step(Dt);
            bool now = african.theAfrican.ActiveSelf;
            if (now && !was) shownAt.Add(engine.Time);
            if (!now && was) hiddenAt.Add(engine.Time);
            was = now;
        }
        Assert.Equal(3, shownAt.Count);   // at about 5, 12.2 and 19.4 s
        Assert.InRange(shownAt[0], 5.0, 5.05);   // one frame plus the interval after the start
        Assert.InRange(hiddenAt[0] - shownAt[0], 2.19, 2.22);
        Assert.InRange(shownAt[1] - shownAt[0], 7.19, 7.22);
        Assert.Contains(engine.Find("African")!.Position, african.positionAfr);
    }

    [Fact]
    public void TheFigureEndsAtTheFirstCycleAfterTheRunAndHidesWhatItShowed()
    {
        var (engine, african) = Figure(2);
        Run(engine, 2.1f);
        Assert.True(african.theAfrican.ActiveSelf);
        LevelControl.gameOver = true;
        Run(engine, 10);
        Assert.False(african.theAfrican.ActiveSelf);
    }

    private static (Engine, ItemMover) Birds(int seed)
    {
        var engine = Fresh(seed);
        var flock = engine.Create("Birds");
        flock.LocalPosition = new Vector3(4, 1, 0);
        var mover = flock.Add<ItemMover>();
        mover.gameBird = true;
        mover.itemSpeed = -60;   // a wrap about every 8 / 60 s, so many flocks in a short run
        mover.leftLimit = -4;
        mover.rightLimit = 4;
        for (int i = 0; i < 3; i++) mover.itemBody[i] = engine.Create("bird " + i, flock);
        return (engine, mover);
    }

    [Fact]
    public void EachFlockSizeAndEachHeightComeAboutAThirdOfTheTime()
    {
        var (engine, mover) = Birds(11);
        var sizes = new int[3];
        var heights = new Dictionary<float, int>();
        float lastX = mover.Object.LocalPosition.X;
        for (int i = 0; i < 60 * 120; i++)
        {
            engine.Step(Dt);
            float x = mover.Object.LocalPosition.X;
            if (x > lastX)   // wrapped back to the right limit: a new flock
            {
                sizes[mover.itemBody.Count(b => b.ActiveSelf) - 1]++;
                float y = mover.Object.LocalPosition.Y;
                heights[y] = heights.GetValueOrDefault(y) + 1;
                Assert.Equal(4, x);
                Assert.Equal(mover.birdScale[Array.IndexOf(mover.birdHeight, y)], mover.Object.LocalScale.X);
            }
            lastX = x;
        }
        int flocks = sizes.Sum();
        Assert.True(flocks > 600, $"only {flocks} flocks");
        foreach (int n in sizes) Assert.InRange(n, flocks * 0.27, flocks * 0.40);
        Assert.Equal(3, heights.Count);
        foreach (int n in heights.Values) Assert.InRange(n, flocks * 0.27, flocks * 0.40);
    }

    [Fact]
    public void FogPanelsFormAChainNineApartAndRotate()
    {
        var engine = Fresh();
        var fog = engine.Create("Fog");
        var mover = fog.Add<ItemMover>();
        mover.gameFog = true;
        mover.itemSpeed = -3;
        var panels = new SceneObject[3];
        for (int i = 0; i < 3; i++) panels[i] = mover.itemBody[i] = engine.Create("panel " + i, fog);
        panels[0].LocalPosition = new Vector3(0, 0.5f, 0);
        bool swapped = false;
        for (int i = 0; i < 60 * 6; i++)
        {
            engine.Step(Dt);
            Assert.Equal(mover.itemBody[0].LocalPosition.X + 9, mover.itemBody[1].LocalPosition.X, 3);
            if (mover.itemBody[0] == panels[1]) swapped = true;
        }
        // Panel 1 starts at 9 and drifts 3 a second: past -2 after about 3.7 s, so the first panel went to the end.
        Assert.True(swapped);
        Assert.Same(panels[0], mover.itemBody[2]);

        LevelControl.gameOver = true;
        var before = panels.Select(p => p.LocalPosition).ToArray();
        Run(engine, 1);
        Assert.Equal(before, panels.Select(p => p.LocalPosition).ToArray());
    }

    [Fact]
    public void AfterTheRunTheBirdsAreHiddenAndStop()
    {
        var (engine, mover) = Birds(3);
        Run(engine, 0.05f);
        LevelControl.gameOver = true;
        var at = mover.Object.LocalPosition;
        Run(engine, 1);
        Assert.Equal(at, mover.Object.LocalPosition);
        Assert.All(mover.itemBody, b => Assert.False(b.ActiveSelf));
    }
    [Theory]
    // rainy, start x, start y, seconds → x, y afterwards
    [InlineData(true, -200f, 0f, 1f, -170f, 0f)]    // past the left end: turns right at once
    [InlineData(true, 100f, 40f, 1f, 70f, 40f)]     // past the right end: turns left, keeps its height
    [InlineData(true, 0f, 0f, 3f, 0f, 0f)]          // inside the band with no direction: stays
    [InlineData(false, -1050f, 80f, 0.7f, 1059.75f, 0f)] // a drifting cloud wraps to the right, dropping its height
    [InlineData(false, 0f, 80f, 2f, -30f, 80f)]
    public void MapCloudsSwingOrDriftAndWrap(bool rainy, float x, float y, float seconds, float endX, float endY)
    {
        var engine = Fresh();
        var o = engine.Create("cloud");
        o.Add<LayoutRect>().AnchoredPosition = new Vector2(x, y);
        o.Add<MapClouds>().rainyCloud = rainy;
        Run(engine, seconds);
        var at = o.Require<LayoutRect>().AnchoredPosition;
        Assert.Equal(endX, at.X, 0.6f);
        Assert.Equal(endY, at.Y, 0.01f);
    }
}
