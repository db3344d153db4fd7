/*
 * Checks how LevelControl's dynamo works through the list of monkey groups and changes the pace as
 * they end. Play builds a MonkeyField with a list written as text and starts the dynamo, unless a
 * test must set something first; the tests then step frames, with pauseDynamo showing that a group
 * is under way. They read counters and tree arrays in LevelControl, Monkeys, MonkeyMover and
 * DataHolder, static state that puts the class in the Game collection. The random survival groups
 * and the survival pace are also checked by direct calls.
 */
using Tavizo.Game;
using Tavizo.MonkeyActors;
using Tavizo.Platform;
using Tavizo.Tests.Actors;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class SpawnerTests
{
    /// <summary>A field whose spawner plays the given groups ("type:number ..."), started after the first frame.</summary>
    private static MonkeyField Play(string groups, float respawnTime = 3, float monkeySpeed = 1, bool start = true)
    {
        var field = new MonkeyField(monkeySpeed, respawnTime).Begin();
        // The list is replaced after Begin and before the dynamo starts, so the dynamo meets these
        // groups alone. Both numbers of a group are parsed as bytes and must lie in 0 to 255.
        DataHolder.changeSpeed = true;
        DataHolder.monkeyLevelSettings.Clear();
        foreach (var g in groups.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = g.Split(':').Select(byte.Parse).ToArray();
            DataHolder.monkeyLevelSettings.Add(new MonkeyLevelSettings(parts[0], parts[1]));
        }
        if (start) field.Level.StartMonkeyDynamo();
        return field;
    }

    private static string Repeat(string group, int times) => string.Join(' ', Enumerable.Repeat(group, times));

    /// <summary>
    /// A group that sends nobody, for its type or its number 0, still takes 0.1 off monkeySpeed, a
    /// step time where less is faster, and respawnTime stays three times as long. Six groups give 1
    /// - 0.6 = 0.4 and 1.2; eight reach 0.2 and 0.6, and eleven get no further.
    /// </summary>
    [Theory]
    [InlineData("9:0", 2.7f, 0.9f)]
    [InlineData("9:0 4:1", 2.4f, 0.8f)]
    [InlineData("2:0 3:0 255:7", 2.1f, 0.7f)]
    [InlineData("9:0 9:0 9:0 9:0 9:0 9:0", 1.2f, 0.4f)]
    [InlineData("9:0 9:0 9:0 9:0 9:0 9:0 9:0 9:0", 0.6f, 0.2f)]
    [InlineData("9:0 9:0 9:0 9:0 9:0 9:0 9:0 9:0 9:0 9:0 9:0", 0.6f, 0.2f)]
    public void SkippedAndEmptyGroupsStillSpeedTheMapLevelUpByATenthKeepingTheRatio(string groups, float respawn, float speed)
    {
        var field = Play(groups);
        field.Run(2);

        Assert.Equal(speed, DataHolder.monkeySpeed, 4);
        Assert.Equal(respawn, DataHolder.respawnTime, 4);
        Assert.Equal(DataHolder.respawnTime, field.Level.respawnSpeed);
        Assert.False(field.Level.pauseDynamo);
        Assert.Equal(0, Monkeys.monkeysNum);
        Assert.All(field.Road.Values, road => Assert.Empty(road));
    }

    /// <summary>
    /// Each row blocks the speed-up by another cause: changeSpeed off, the speed power on, or a
    /// step time of 0.29, which one more tenth would bring to 0.19, under the floor of 0.2.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1f)]
    [InlineData(true, true, 1f)]
    [InlineData(true, false, 0.29f)]
    public void NoSpeedUpWithoutChangeSpeedDuringTheSpeedPowerOrBelowTheFloor(bool changeSpeed, bool speedPower, float speed)
    {
        // Play sets changeSpeed to true itself, so the dynamo is started by hand once both flags
        // have their values.
        var field = Play("9:0 9:0", respawnTime: 3 * speed, monkeySpeed: speed, start: false);
        DataHolder.changeSpeed = changeSpeed;
        InGameMenu.speedPwrOn = speedPower;
        field.Level.StartMonkeyDynamo();
        field.Run(2);

        Assert.Equal(speed, DataHolder.monkeySpeed);
        Assert.Equal(3 * speed, DataHolder.respawnTime);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void ARunnerGroupOfNoMonkeysStillStartsAndStopsTheOrganizer(byte type)
    {
        var field = Play($"{type}:0", monkeySpeed: 0.5f, respawnTime: 1.5f);
        // Even with nobody to send, the group holds the dynamo and switches the organizer on. Both
        // are undone within a second, and one frame later the pace has gone from 0.5 to 0.4.
        field.Step();
        Assert.True(field.Level.pauseDynamo);
        Assert.False(MonkeyMover.organizorOff);

        field.RunUntil(() => !field.Level.pauseDynamo, maxSeconds: 1);
        Assert.True(MonkeyMover.organizorOff);
        field.Step();
        Assert.Equal(0.4f, DataHolder.monkeySpeed, 4);
        Assert.All(field.Road.Values, road => Assert.Empty(road));
    }

    [Theory]
    [InlineData("1:2", false)]
    [InlineData("1:2", true)]
    [InlineData("2:1", false)]
    [InlineData("3:1", true)]
    public void WithEveryTreeEmptyOrOiledTheGeneratorRetriesEveryQuarterWithoutUsingUpMonkeys(string group, bool oiled)
    {
        var field = Play(group, respawnTime: 1, monkeySpeed: 0.25f);
        for (int t = 0; t < 3; t++)
        {
            if (oiled) LevelControl.deathOnTree[t] = true;
            else LevelControl.zaboNumber[t] = 0;
        }
        field.Step();
        long generatorStart = field.Engine.Frame;
        // Depending on the group, a monkey shows up in monkeysNum or in monkOnTree, so both are
        // watched.
        bool Sent() => Monkeys.monkeysNum > 0 || LevelControl.monkOnTree.Any(n => n > 0);

        field.RunSeconds(0.6f);
        Assert.False(Sent());
        // The trees open again after 0.6 seconds, 36 frames at 60 a second. The tries at 15 and 30
        // have failed by then, so the first monkey leaves at the third, frame 45.
        Array.Fill(LevelControl.deathOnTree, false);
        Array.Fill(LevelControl.zaboNumber, (byte)3);
        field.RunUntil(Sent, maxSeconds: 1);
        Assert.Equal(generatorStart + 45, field.Engine.Frame);

        field.RunUntil(() => !field.Level.pauseDynamo);
        // One unit of type 2 takes two zabos and one of type 3 takes three. Had the failed tries
        // used up monkeys, fewer would be lost.
        int monkeys = group == "1:2" ? 2 : group == "2:1" ? 2 : 3;
        Assert.Equal(monkeys, LevelControl.lostZabos);
    }

    [Fact]
    public void RunnersGoOnlyToTreesWithAZaboForEachRunnerThatAreNotOiled()
    {
        var field = Play("1:3", respawnTime: 0.2f, monkeySpeed: 0.25f);
        // Tree 1 alone can take a runner: tree 2 has no zabo and tree 3 is oiled. This is set
        // before the next frame, so that nobody is sent earlier.
        LevelControl.zaboNumber[0] = 1;
        LevelControl.zaboNumber[1] = 0;
        LevelControl.deathOnTree[2] = true;
        field.Step();

        // One zabo on tree 1: one runner at a time, until the pile is full again.
        field.RunUntil(() =>
        {
            Assert.True(LevelControl.monkOnTree[0] <= 1);
            return LevelControl.lostZabos == 1 && LevelControl.monkOnTree[0] == 0;
        });
        field.RunUntil(() =>
        {
            Assert.Equal(0, LevelControl.monkOnTree[0]);
            return LevelControl.zaboNumber[0] == 3;
        });
        field.RunUntil(() => !field.Level.pauseDynamo);

        Assert.Equal(3, LevelControl.lostZabos);
        Assert.Equal(0, LevelControl.zaboNumber[1]);
        Assert.Equal(-1, field.FirstShown("straightMoveB", 0));
        Assert.Equal(-1, field.FirstShown("straightMoveC", 0));
    }

    [Fact]
    public void TheSurvivalListGrowsWhenItsLastGroupStarts()
    {
        var field = new MonkeyField().Begin();
        DataHolder.ApplySurvival();
        // Two short groups bring the list to its third and last one quickly. At 301 seconds
        // survived the draw has one outcome, 20 of type 1.
        DataHolder.monkeyLevelSettings[0] = new MonkeyLevelSettings(1, 1);
        DataHolder.monkeyLevelSettings[1] = new MonkeyLevelSettings(2, 1);
        DataHolder.survivalTime = 301;
        field.Level.StartMonkeyDynamo();

        field.RunUntil(() =>
        {
            // Three in monkeysNum mark the start of the last group; until that frame the list must
            // keep its three entries.
            if (Monkeys.monkeysNum != 3) Assert.Equal(3, DataHolder.monkeyLevelSettings.Count);
            return Monkeys.monkeysNum == 3;
        });
        Assert.Equal(4, DataHolder.monkeyLevelSettings.Count);
        var drawn = DataHolder.monkeyLevelSettings[3];
        Assert.Equal((1, 20), (drawn.monkeyType, drawn.monkeyNumber));
        // Each ended group set the pace by the time survived; 0.2 s per step is the floor.
        Assert.Equal((1.2f, 0.2f), (DataHolder.respawnTime, DataHolder.monkeySpeed));
    }

    [Theory]
    [InlineData(0f, "1:1 2:5 3:2")]
    [InlineData(120f, "1:1 2:5 3:2")]
    [InlineData(120.5f, "1:1 2:5 3:1")]
    [InlineData(180f, "1:1 2:5 3:1")]
    [InlineData(181f, "1:3 2:5 3:1")]
    [InlineData(240f, "1:3 2:5 3:1")]
    [InlineData(241f, "1:5 2:2")]
    [InlineData(300f, "1:5 2:2")]
    [InlineData(300.5f, "1:20")]
    public void SurvivalGroupsAreDrawnByTheTimeSurvived(float survived, string outcomes)
    {
        // Draws are random, so 200 of them go into a set to catch each outcome. The set sorts its
        // strings, and the expected ones must be listed in that order. A limit belongs to the
        // earlier stage: 120 still allows 3:2, 120.5 does not.
        var field = new MonkeyField().Begin();
        var seen = new SortedSet<string>();
        for (int i = 0; i < 200; i++)
        {
            var g = field.Level.DrawSurvivalGroup(survived);
            seen.Add($"{g.monkeyType}:{g.monkeyNumber}");
        }
        Assert.Equal(outcomes.Split(' '), seen);
    }

    /// <summary>
    /// Limits belong to the earlier stage here too: 60 keeps 4 and 1, 60.5 gives 2.8 and 0.7.
    /// Beyond 480 the step time falls to 0.15, lower than the speed-up of a map level goes.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 1f)]
    [InlineData(60f, 4f, 1f)]
    [InlineData(60.5f, 2.8f, 0.7f)]
    [InlineData(120f, 2.8f, 0.7f)]
    [InlineData(180f, 2.4f, 0.6f)]
    [InlineData(240f, 2f, 0.4f)]
    [InlineData(300f, 1.6f, 0.4f)]
    [InlineData(360f, 1.2f, 0.2f)]
    [InlineData(420f, 1f, 0.2f)]
    [InlineData(480f, 0.8f, 0.2f)]
    [InlineData(480.5f, 0.8f, 0.15f)]
    public void TheSurvivalPaceFollowsTheTimeSurvived(float survived, float respawn, float speed)
    {
        Assert.Equal((respawn, speed), LevelControl.SurvivalPace(survived));
    }

    [Fact]
    public void AtTheEndOfTheRunARunnerGroupWaitsForItsRunnersAndTheDynamoEnds()
    {
        var field = Play("1:5 2:3", respawnTime: 0.5f, monkeySpeed: 0.5f);
        field.RunUntil(() => LevelControl.monkOnTree.Sum(n => n) >= 2);
        LevelControl.gameOver = true;
        // Oiling every tree after the end catches the runners still under way. They must go
        // without counting in totalKilled, and the 2:3 group must not start.
        Array.Fill(LevelControl.deathOnTree, true);
        Assert.True(field.Level.pauseDynamo);

        field.RunUntil(() => !field.Level.pauseDynamo, maxSeconds: 5);
        Assert.True(MonkeyMover.organizorOff);
        Assert.All(LevelControl.monkOnTree, n => Assert.Equal(0, n));
        field.RunSeconds(5);
        Assert.Equal(0, Monkeys.monkeysNum);
        Assert.Empty(field.Road["crossMoveA"]);
        Assert.Equal(0, LevelControl.totalKilled);
    }
}
