/*
 * Opens the map scene with chosen progress and checks what it shows and where its buttons lead.
 * Progress lives in the static DataHolder, so it has to be set after the SessionFixture is made
 * and before the scene loads; OpenMap does this in that order. Tests of replay and survival load
 * the scene themselves, because there the map is passed through or refuses the level. Levels count
 * from 1, while the star, record and marked-level indexes count from 0.
 */
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Map;

[Collection(TestCollections.Game)]
public class MapTests
{
    [Fact]
    public void EveryStarRowStandsClearOfTheRoadAndOfTheOtherButtons()
    {
        using var s = OpenMap(26);
        var stops = MapScene.Stops;
        // The road is taken as straight lines from stop to stop, and a star point must be more
        // than 42 units from them. From another level's button centre it must be more than half a
        // button.
        const float road = 34 + 8, button = MapScene.ButtonSize / 2f;
        // Gives the distance from p to the nearest point of the piece from a to b, which must
        // differ or the division gives NaN. With a = (0,0) and b = (10,0), p = (5,3) has t = 0.5
        // and distance 3. For p = (14,3), t is clamped from 1.4 to 1, so the distance is measured
        // to b and is 5.
        static float ToSegment(System.Numerics.Vector2 p, System.Numerics.Vector2 a, System.Numerics.Vector2 b)
        {
            var ab = b - a;
            float t = Math.Clamp(System.Numerics.Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            return System.Numerics.Vector2.Distance(p, a + t * ab);
        }
        for (int i = 0; i < stops.Count; i++)
        {
            var r = s.Engine.Find($"Level {i + 1} stars")!.Require<LayoutRect>();
            // Points over the row's stars (y up, as the stops are), a little in from its box's edge.
            var points = from fx in new[] { -0.45f, -0.25f, 0f, 0.25f, 0.45f } from fy in new[] { -0.35f, 0f, 0.35f }
                         select stops[i] + r.AnchoredPosition + new System.Numerics.Vector2(fx * r.Size.X, fy * r.Size.Y);
            foreach (var p in points)
            {
                for (int k = 1; k < stops.Count; k++)
                    Assert.True(ToSegment(p, stops[k - 1], stops[k]) > road, $"level {i + 1}'s stars lie on the road from {k} to {k + 1}");
                // The row's own button is left out; only the other levels' buttons must be clear.
                for (int k = 0; k < stops.Count; k++)
                    if (k != i) Assert.True(System.Numerics.Vector2.Distance(p, stops[k]) > button, $"level {i + 1}'s stars lie on level {k + 1}'s button");
            }
        }
    }

    /// <summary>A session whose map is opened straight away, with the progress set first.</summary>
    private static SessionFixture OpenMap(byte playerLevel, Action? prepare = null)
    {
        // The caller disposes the session. The prepare action runs after playerLevel is set, so it
        // can add stars or override the level before the map reads them.
        var s = new SessionFixture();
        DataHolder.playerLevel = playerLevel;
        prepare?.Invoke();
        s.Engine.LoadSceneNow(SceneIndex.Map);
        Assert.True(s.Host.RunUntil(() => s.Shown("levelsMap"), 2));
        s.Host.Step(); // the flashing symbol gets its picture back a frame later
        return s;
    }

    private static ScreenImage Image(SessionFixture s, string name) => s.Engine.Find(name)!.Require<ScreenImage>();

    [Fact]
    public void ANewPlayerSeesOnlyLevelOneOpenAndItsButtonFlashing()
    {
        using var s = OpenMap(1);
        Assert.False(s.Shown("Level 1 symbol")); // a marked level's own symbol is hidden once open
        for (int level = 2; level <= 26; level++)
        {
            // While locked, a marked level keeps its own symbol and a plain one shows the lock.
            if (MapController.IsMarked(level - 1)) Assert.True(s.Shown($"Level {level} symbol"), $"level {level}");
            else Assert.Equal("lock-64", Image(s, $"Level {level} symbol").Sprite!.Name);
            Assert.False(s.Shown($"Level {level} stars"));
        }

        var button = Image(s, "Level 1");
        var alphas = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            s.Host.Step();
            alphas.Add(button.Color.A);
        }
        // The flash is a plain on and off: both values must turn up in the 60 steps, and no value
        // in between.
        Assert.Equal(new HashSet<float> { 0f, 1f }, alphas);
        Assert.Equal(1f, Image(s, "Level 2").Color.A); // only the newest level flashes
    }

    [Fact]
    public void ThePlainNewestLevelFlashesItsSymbolAndAllOpenLevelsShowTheOpenIcon()
    {
        using var s = OpenMap(4);
        for (int level = 2; level <= 4; level++) Assert.Equal("open-play-64", Image(s, $"Level {level} symbol").Sprite!.Name);
        Assert.Equal("lock-64", Image(s, "Level 5 symbol").Sprite!.Name);
        // The wait is for the off half of the flash. A plain level flashes its symbol, where
        // marked level 1 flashes its button.
        Assert.True(s.Host.RunUntil(() => Image(s, "Level 4 symbol").Color.A == 0, 1));
        Assert.Equal(1f, Image(s, "Level 3 symbol").Color.A);
    }

    [Fact]
    public void WithEveryLevelOpenNothingFlashesAndEveryMarkedSymbolIsHidden()
    {
        // 27 is one past the map's last level, so no button counts as the newest.
        using var s = OpenMap(27);
        s.Host.RunSeconds(1);
        // These are indexes from 0, so the levels are 1, 6, 12, 19 and 26.
        foreach (int element in new[] { 0, 5, 11, 18, 25 }) Assert.False(s.Shown($"Level {element + 1} symbol"));
        for (int level = 1; level <= 26; level++)
        {
            Assert.Equal(1f, Image(s, $"Level {level}").Color.A);
            if (s.Shown($"Level {level} symbol")) Assert.Equal(1f, Image(s, $"Level {level} symbol").Color.A);
        }
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "star-row-1-150")]
    [InlineData(2, "star-row-2-150")]
    [InlineData(3, "star-row-3-150")]
    [InlineData(9, "star-row-3-150")] // a damaged count shows the most there is
    public void StarsShowTheStoredCount(byte stars, string? sprite)
    {
        using var s = OpenMap(27, () => DataHolder.playerStar[6] = stars);
        Assert.Equal(sprite != null, s.Shown("Level 7 stars"));
        if (sprite != null) Assert.Equal(sprite, Image(s, "Level 7 stars").Sprite!.Name);
    }

    [Fact]
    public void AWonLevelShowsItsStarsAloneAndTheTallyCountsWhatCanBeHad()
    {
        using var s = OpenMap(5, () =>
        {
            for (int i = 0; i < 4; i++) DataHolder.playerStar[i] = 2;
            DataHolder.playerStar[5] = 3; // level 6, won from a shortcut while still locked
        });
        s.Host.RunSeconds(1);
        // Level 2 has stars, so its open mark is switched off; level 5 is open without stars and
        // keeps it.
        Assert.False(Image(s, "Level 2 symbol").Enabled, "a won level also shows the open mark");
        Assert.True(Image(s, "Level 5 symbol").Enabled);
        // Level 3 can give only two stars, so its full row has a picture of its own, unlike a
        // count of two on a level that can give three.
        Assert.Equal("star-row-2-of-2-150", Image(s, "Level 3 stars").Sprite!.Name);
        Assert.Equal("star-row-3-150", Image(s, "Level 6 stars").Sprite!.Name);
        // 15 levels send a black monkey and give three stars; the other 11 give two.
        Assert.Equal("11/67", s.Engine.Find("Star tally text")!.Require<ScreenText>().Value);
    }

    [Fact]
    public void ALockedLevelIsRefusedAndTheMapStays()
    {
        using var s = OpenMap(3);
        s.Press("Level 4");
        // A second is longer than the delay before an open level starts, so a wrongly accepted
        // press would show as a scene change.
        s.Host.RunSeconds(1);
        Assert.Equal(1, s.Plays("map-refusal"));
        Assert.Equal(0, s.Plays("menu-click"));
        Assert.Equal(SceneIndex.Map, s.Engine.SceneIndex);
        Assert.True(s.Shown("levelsMap"));
        Assert.Equal(0, DataHolder.currentLevel);
    }

    [Fact]
    public void AnOpenLevelClicksCopiesItsRecordStopsTheMusicAndOpensThePlaySceneHalfASecondLater()
    {
        using var s = OpenMap(3);
        Assert.True(DataHolder.musicPlayer!.IsPlaying);
        s.Press("Level 3");
        var record = LevelTable.Levels[2];
        Assert.Equal(1, s.Plays("menu-click"));
        Assert.Equal(3, DataHolder.currentLevel);
        Assert.Equal((record.minutesToWin, record.zabosToLose, record.monkeySpeed), (DataHolder.minutesToWin, DataHolder.zabosToLose, DataHolder.monkeySpeed));
        Assert.Equal(record.monkeyData.Count, DataHolder.monkeyLevelSettings.Count);
        Assert.False(DataHolder.musicPlayer.IsPlaying);
        Assert.False(s.Shown("levelsMap"));

        // Half a second is 30 steps at 60 a second: after 28 the map scene is still there, and
        // after 34 the play scene must be.
        s.Host.Run(28);
        Assert.Equal(SceneIndex.Map, s.Engine.SceneIndex);
        s.Host.Run(6);
        Assert.Equal(SceneIndex.Play, s.Engine.SceneIndex);
    }

    [Fact]
    public void AReplayStartsTheLevelAtOnceWithItsRecordAndNeverShowsTheMap()
    {
        using var s = new SessionFixture();
        DataHolder.playerLevel = 5;
        DataHolder.currentLevel = 2;
        DataHolder.replayLevel = true;
        // Starting from 0 proves that the record was copied again, since the last assertion
        // expects level 2's own minutes.
        DataHolder.minutesToWin = 0; // what a finished run leaves
        DataHolder.musicPlayer!.Play();
        s.Engine.LoadSceneNow(SceneIndex.Map);
        // The map is checked on each step, as a single frame of it would be missed by a look at
        // the end. The loop stops at the scene change or after 120 steps.
        for (int i = 0; i < 120 && s.Engine.SceneIndex == SceneIndex.Map; i++)
        {
            s.Host.Step();
            Assert.False(s.Shown("levelsMap"));
        }
        Assert.Equal(SceneIndex.Play, s.Engine.SceneIndex);
        Assert.Equal(0, s.Plays("menu-click"));
        Assert.False(DataHolder.musicPlayer.IsPlaying);
        // The flag is used up; left set, it would start the level again the next time the map
        // opens.
        Assert.False(DataHolder.replayLevel);
        Assert.Equal(LevelTable.Levels[1].minutesToWin, DataHolder.minutesToWin);
    }

    [Fact]
    public void AReplayOfALockedLevelIsRefusedAndLeavesThePlayerOnTheMap()
    {
        // What a lost play-test of a level beyond the player's progress leaves when Replay is pressed.
        using var s = new SessionFixture();
        DataHolder.playerLevel = 1;
        DataHolder.currentLevel = 5;
        DataHolder.replayLevel = true;
        s.Engine.LoadSceneNow(SceneIndex.Map);

        Assert.True(s.Host.RunUntil(() => s.Shown("levelsMap"), 2));
        Assert.Equal(1, s.Plays("map-refusal"));
        Assert.False(DataHolder.replayLevel);
        Assert.True(DataHolder.musicPlayer!.IsPlaying);
        s.Host.RunSeconds(1);
        Assert.Equal(SceneIndex.Map, s.Engine.SceneIndex);
        // The refusal must leave a working map, so the way out is tried as well.
        s.Press("ExitMap");
        s.UntilScene(SceneIndex.Menu);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(26)]
    public void SurvivalPassesTheLockWhateverTheProgressAndCopiesNoRecord(byte playerLevel)
    {
        using var s = new SessionFixture();
        DataHolder.playerLevel = playerLevel;
        DataHolder.ApplySurvival();
        DataHolder.minutesToWin = 1;
        // The list is copied before the scene loads, so a change made to it in place would be
        // noticed.
        var settings = DataHolder.monkeyLevelSettings.ToList();
        s.Engine.LoadSceneNow(SceneIndex.Map);
        s.UntilScene(SceneIndex.Play);
        // Survival is level 27, above both progress values tried here, so an ordinary lock check
        // would refuse it.
        Assert.Equal(27, DataHolder.currentLevel);
        Assert.Equal(settings, DataHolder.monkeyLevelSettings);
        Assert.Equal(0, s.Plays("map-refusal"));
    }

    [Fact]
    public void TheWayBackLeadsToTheMenu()
    {
        using var s = OpenMap(1);
        s.Press("ExitMap");
        s.UntilScene(SceneIndex.Menu, 1);
        s.UntilMenuReady();
    }
}
