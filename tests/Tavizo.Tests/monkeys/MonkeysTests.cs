/*
 * Checks the groups of two or three monkeys that CrossMoverTwo and CrossMoverThree start, and how
 * MonkeyIdentifier picks and places the straight sets. A typical test begins a MonkeyField with
 * the hero away, notes the engine frame, starts a combination and steps until Monkeys.monkeysNum
 * is back at zero. It then compares the Road of a frame set, the sounds and the static counters
 * with multiples of the 30-frame step. Hero position, deadly trees, speed power and the end of the
 * run are statics, changed between frames to steer a monkey to one ending.
 */
using System.Globalization;
using System.Numerics;
using Tavizo.Game;
using Tavizo.MonkeyActors;

namespace Tavizo.Tests.Actors;

[Collection(TestCollections.Game)]
public class MonkeysTests
{
    private const int Step = 30; // frames of one 0.5 s step

    private static void Start(MonkeyField field, bool three, byte number)
    {
        if (three) field.Monkeys.CrossMoverThree(number);
        else field.Monkeys.CrossMoverTwo(number);
        // Frame 0 shows within the call, so sampling now records it at the starting engine frame
        // and not one later.
        field.Sample();
    }

    // "tree@step" for every arrival, from the arrival table of each combination.
    public static TheoryData<bool, byte, string> Combinations => new()
    {
        { false, 1, "1@6 2@7" }, { false, 2, "2@4 1@9" }, { false, 3, "1@4 2@7" }, { false, 4, "1@4 2@4" },
        { false, 5, "3@4 1@6" }, { false, 6, "1@4 3@5" }, { false, 7, "1@4 3@4" }, { false, 8, "1@6 1@9" },
        { false, 9, "1@4 1@9" }, { false, 10, "1@4 1@6" }, { false, 11, "3@5 2@6" }, { false, 12, "3@4 2@6" },
        { false, 13, "2@4 3@4" }, { false, 14, "2@4 2@7" }, { false, 15, "2@4 2@6" },
        { false, 0, "1@6 2@7" }, { false, 16, "1@6 2@7" },
        { true, 1, "1@4 2@4 2@7" }, { true, 2, "1@4 2@4 3@4" }, { true, 3, "1@4 1@6 2@7" },
        { true, 4, "1@4 2@4 1@9" }, { true, 5, "1@4 3@4 1@6" }, { true, 6, "1@4 1@6 1@9" },
        { true, 7, "2@4 3@4 2@6" }, { true, 0, "1@4 2@4 2@7" }, { true, 8, "1@4 2@4 2@7" },
    };

    /// <summary>
    /// Numbers just outside the tables, 0 and 16 for two monkeys and 0 and 8 for three, are
    /// expected to arrive exactly like combination 1.
    /// </summary>
    [Theory, MemberData(nameof(Combinations))]
    public void WithTheHeroAwayEveryMonkeyStealsAtItsTreeOneStepAfterItsArrival(bool three, byte number, string expected)
    {
        var field = new MonkeyField().Begin();
        long start = field.Engine.Frame;
        // A copy is needed because steals change the live array in place; comparing it with itself
        // would never show a drop.
        var zabos = (byte[])LevelControl.zaboNumber.Clone();
        var arrivals = new List<(int Tree, long Step)>();

        Start(field, three, number);
        Assert.Equal(three ? 3 : 2, Monkeys.monkeysNum);
        field.RunUntil(() =>
        {
            for (int t = 0; t < 3; t++)
            {
                if (LevelControl.zaboNumber[t] < zabos[t])
                {
                    // A steal comes one step and one frame after the arrival.
                    long waited = field.Engine.Frame - start - 1;
                    // For an arrival at step 4 the pile drops at start + 151: waited is 150, which
                    // is a whole number of steps, and 150 / 30 - 1 gives 4 back.
                    Assert.Equal(0, waited % Step);
                    arrivals.Add((t + 1, waited / Step - 1));
                }
                // Moves the mark down, so that a second steal at the same tree, as in combination
                // 14 ("2@4 2@7"), is seen as a new drop.
                zabos[t] = LevelControl.zaboNumber[t];
            }
            return Monkeys.monkeysNum == 0;
        });

        // Both sides are sorted by step and then by tree, so the order in which the table names
        // the monkeys does not matter.
        var got = arrivals.OrderBy(a => a.Step).ThenBy(a => a.Tree).Select(a => $"{a.Tree}@{a.Step}");
        var want = expected.Split(' ').OrderBy(s => int.Parse(s[2..], CultureInfo.InvariantCulture)).ThenBy(s => s[0]);
        Assert.Equal(want, got);
        // Cross-checks the loop above: two steals from one pile in the same frame would be noted
        // as one arrival and show up here.
        Assert.Equal(arrivals.Count, LevelControl.lostZabos);
        Assert.Equal(arrivals.Count, field.Sounds("win"));
        Assert.Equal(0, field.Sounds("lose"));
        // One step sound for every frame of every climb, arrival frames included.
        Assert.Equal(arrivals.Sum(a => (int)a.Step + 1), field.Sounds("step"));
        Assert.Equal(0, LevelControl.totalKilled);
    }

    // Each pattern through a combination whose other monkey ends at another tree.
    public static TheoryData<string, byte, byte, int> Patterns => new()
    {
        { "straightMoveA", 7, 1, 4 }, { "straightMoveB", 13, 2, 4 }, { "straightMoveC", 7, 3, 4 },
        { "crossMoveA", 1, 1, 6 }, { "crossMoveB", 2, 1, 9 }, { "crossMoveC", 11, 2, 6 },
        { "crossMoveD", 1, 2, 7 }, { "crossMoveE", 11, 3, 5 },
    };

    [Theory, MemberData(nameof(Patterns))]
    public void AMonkeyClimbsAFrameAStepThenBlinksItsStealFrame(string set, byte combination, byte lastTree, int arrival)
    {
        var field = new MonkeyField().Begin();
        long start = field.Engine.Frame;
        Start(field, three: false, combination);
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        // Frame k shows k * 30 frames after the start, with no extra frame between steps, unlike
        // the 31-frame beat of the single runners.
        for (int k = 0; k <= arrival; k++) Assert.Equal(start + k * Step, field.FirstShown(set, k));
        var climb = Enumerable.Range(0, arrival + 1).Select(k => k.ToString(CultureInfo.InvariantCulture));
        // The first toggle comes at once, so the blink shows the steal frame three times.
        var steal = (arrival + 1).ToString(CultureInfo.InvariantCulture);
        var blink = new[] { "", steal, "", steal, "", steal, "" };
        Assert.Equal(climb.Concat(blink), field.ShownSequence(set));
        // A pile starts with 3, and only this monkey steals from it.
        Assert.Equal(2, LevelControl.zaboNumber[lastTree - 1]);
        var road = field.Road[set];
        // For crossMoveB, which arrives on frame 9, the blink starts at 9 * 30 + 31 = 301 frames
        // and its last change comes 18 frames later, at 319.
        Assert.Equal(start + arrival * Step + Step + 1, road[arrival + 1].Frame);
        // Seven blinks of a tenth of a step each.
        Assert.Equal(road[arrival + 1].Frame + 6 * 3, road[^1].Frame);
    }

    /// <summary>
    /// The last three frames of a set are arrival, steal and hit. crossMoveA has nine: it arrives
    /// on 6, steals on 7 and is hit on 8, so arrival + 2 is the hit frame.
    /// </summary>
    [Theory, MemberData(nameof(Patterns))]
    public void AHeroStandingAtTheLastTreeHitsTheMonkeyInItsArrivalFrame(string set, byte combination, byte lastTree, int arrival)
    {
        var field = new MonkeyField().Begin();
        HeroControl.heroPosition = lastTree;
        long start = field.Engine.Frame;
        Start(field, three: false, combination);
        field.RunUntil(() => field.FirstShown(set, arrival + 2) >= 0);

        long hitAt = field.Engine.Frame;
        Assert.Equal(start + arrival * Step, hitAt);
        Assert.True(field.Hero.monkEffect[lastTree - 1].ActiveSelf);
        Assert.Equal(1, field.Sounds("lose"));
        // The kill is counted only when the hit frame has been shown for a whole step, while the
        // sound and the hero's effect come at once.
        Assert.Equal(0, LevelControl.totalKilled);

        field.RunUntil(() => LevelControl.totalKilled == 1);
        Assert.Equal(hitAt + Step, field.Engine.Frame);
        var climb = Enumerable.Range(0, arrival).Select(k => k.ToString(CultureInfo.InvariantCulture));
        // The arrival frame is missing from the road, because the hit frame is shown in its place.
        Assert.Equal(climb.Concat(new[] { (arrival + 2).ToString(CultureInfo.InvariantCulture), "" }), field.ShownSequence(set));
        Assert.Equal(3, LevelControl.zaboNumber[lastTree - 1]);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AMonkeyStartingOnADeadlyTreeNeverComesAndOneWalkingIntoItFalls(bool gameOver, int killed)
    {
        var field = new MonkeyField().Begin();
        // Set before the start, because a monkey's first tree is tested within the starting call.
        LevelControl.deathOnTree[1] = true;
        LevelControl.gameOver = gameOver;
        long start = field.Engine.Frame;
        Start(field, three: false, 1); // A from tree 2 to 1, D from tree 3 to 2

        // The monkey from tree 2 is already off the count when the call returns, without a frame,
        // a sound or a kill of its own.
        Assert.Equal(1, Monkeys.monkeysNum);
        Assert.Empty(field.Road["crossMoveA"]);
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        Assert.Equal(new[] { "0", "1", "2", "3", "" }, field.ShownSequence("crossMoveD"));
        // Frame 3 stays until step 4 would bring the monkey onto tree 2, so it falls 4 * 30 = 120
        // frames after the start, having made four step sounds for frames 0 to 3.
        Assert.Equal(new List<long> { start + 4 * Step }, field.SoundFrames("lose"));
        Assert.Equal(4, field.Sounds("step"));
        Assert.Equal(killed, LevelControl.totalKilled);
        Assert.Equal(0, LevelControl.lostZabos);
    }

    // B climbs tree 3 (0–2), crosses on 3, climbs tree 2 (4, 5), crosses on 6, climbs tree 1 (7–9).
    [Theory]
    [InlineData(3, 2, 2)] // oil ahead of the crossing frame: it still belongs to tree 3
    [InlineData(3, 3, 9)] // once on the crossing frame, tree 3 no longer touches it
    [InlineData(2, 3, 3)]
    [InlineData(2, 5, 5)]
    [InlineData(2, 6, 9)]
    public void ACrossingFrameIsTestedAgainstTheTreeBeingLeft(int oiledTree, int oiledAfterFrame, int lastShown)
    {
        var field = new MonkeyField().Begin();
        Start(field, three: false, 9); // straight on tree 1 and B
        // The oil comes just after the frame has been shown, so it is the move to the following
        // frame that meets it.
        field.RunUntil(() => field.FirstShown("crossMoveB", oiledAfterFrame) >= 0);
        LevelControl.deathOnTree[oiledTree - 1] = true;
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        // Frame 10 is the steal frame of this set; the filter keeps climb frames only, so a full
        // climb gives 9.
        var climbed = field.ShownSequence("crossMoveB").Where(s => s != "").Select(int.Parse).Where(k => k <= 9).Max();
        Assert.Equal(lastShown, climbed);
        bool fell = lastShown < 9;
        Assert.Equal(fell ? 1 : 0, LevelControl.totalKilled);
        // The straight monkey on tree 1 steals in all five cases. If B falls, that is the only
        // loss; if B gets through, it steals there too.
        Assert.Equal(fell ? 1 : 2, LevelControl.lostZabos);
    }

    /// <summary>
    /// crossMoveA arrives on frame 6, so a change after frame 5 is met on arrival and a change
    /// after frame 6 during the step of waiting.
    /// </summary>
    [Theory]
    [InlineData(5)] // deadly when the monkey reaches its arrival frame
    [InlineData(6)] // deadly while it waits there
    public void ADeadlyTreeWinsOverTheHeroStandingThere(int changedAfterFrame)
    {
        var field = new MonkeyField().Begin();
        Start(field, three: false, 1);
        field.RunUntil(() => field.FirstShown("crossMoveA", changedAfterFrame) >= 0);
        HeroControl.heroPosition = 1;
        LevelControl.deathOnTree[0] = true;
        field.RunUntil(() => MonkeyField.Shown(field.Monkeys.crossMoveA) == "");

        // The other monkey of the combination arrives at tree 2 one step later than this one and
        // is still on its way.
        Assert.Equal(1, Monkeys.monkeysNum);
        Assert.Equal(1, LevelControl.totalKilled);
        Assert.Equal(1, field.Sounds("lose"));
        Assert.False(HeroControl.pauseHero);
        Assert.False(field.Hero.monkEffect[0].ActiveSelf);
        // Frame 8 is the hit frame of this set, so the hero never got to strike.
        Assert.Equal(-1, field.FirstShown("crossMoveA", 8));
    }

    public enum RunEnds { DuringHit, WhileWaiting, WhileClimbing }

    [Theory]
    [InlineData(RunEnds.DuringHit, 1)]
    [InlineData(RunEnds.WhileWaiting, 0)]
    [InlineData(RunEnds.WhileClimbing, 0)]
    public void AtTheEndOfTheRunOnlyAHitAlreadyUnderWayCounts(RunEnds when, int killed)
    {
        var field = new MonkeyField().Begin();
        if (when == RunEnds.DuringHit) HeroControl.heroPosition = 1;
        Start(field, three: false, 1);
        // Frames of crossMoveA: 8 is the hit, 6 the wait at the pile and 2 a point in the middle
        // of the climb.
        int frame = when switch { RunEnds.DuringHit => 8, RunEnds.WhileWaiting => 6, _ => 2 };
        field.RunUntil(() => field.FirstShown("crossMoveA", frame) >= 0);
        if (when == RunEnds.WhileWaiting) field.Run(5);

        LevelControl.gameOver = true;
        // With all trees deadly the second monkey falls as well. It is not counted, since the run
        // is over, but it is heard.
        Array.Fill(LevelControl.deathOnTree, true);
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        Assert.Equal(killed, LevelControl.totalKilled);
        Assert.Equal(0, LevelControl.lostZabos);
        // Two sounds in all three cases: one for the hit or fall of the first monkey and one for
        // the fall of the second.
        Assert.Equal(2, field.Sounds("lose"));
    }

    [Theory]
    [InlineData(false, 30)]
    [InlineData(true, 60)]
    public void TheSpeedPowerDoublesTheStepTheHerosTimeAndTheBlink(bool speedPower, int stepFrames)
    {
        var field = new MonkeyField().Begin();
        InGameMenu.speedPwrOn = speedPower;
        // Runs one frame with the power already on before the start is noted.
        field.Step();
        long start = field.Engine.Frame;
        Start(field, three: false, 7); // straight on trees 1 and 3
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        var road = field.Road["straightMoveA"];
        for (int k = 0; k <= 4; k++) Assert.Equal(start + k * stepFrames, road[k].Frame);
        Assert.Equal(road[4].Frame + stepFrames + 1, road[5].Frame);
        // A blink change takes a tenth of a step, so 6 frames with the power and 3 without. With
        // it the arrival comes at 240, the first change at 301 and the last at 337.
        Assert.Equal(road[5].Frame + 6 * stepFrames / 10, road[^1].Frame);
    }

    [Fact]
    public void AChangeOfPaceTakesEffectFromTheNextStep()
    {
        var field = new MonkeyField().Begin();
        field.Step();
        long start = field.Engine.Frame;
        Start(field, three: false, 7);
        field.RunUntil(() => field.FirstShown("straightMoveA", 1) >= 0);
        // The power comes on in the frame that shows frame 1, when the wait for frame 2 has
        // already been set. Counted from the start, the frames change at 30, 60 and then 120.
        InGameMenu.speedPwrOn = true;
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        var road = field.Road["straightMoveA"];
        // The step that had begun keeps its length; the next one is read after the power came on.
        Assert.Equal(start + Step, road[1].Frame);
        Assert.Equal(road[1].Frame + Step, road[2].Frame);
        Assert.Equal(road[2].Frame + 2 * Step, road[3].Frame);
    }

    [Fact]
    public void TheMiddleStraightSetIsPlacedOnASideDrawnAtEveryCall()
    {
        var field = new MonkeyField().Begin();
        var first = field.Monkeys.straightMoveB[0].Object;
        var child = field.Monkeys.straightMoveB[3].Object;
        var left = field.Monkeys.straightMoveA[0].Object.Position;
        var right = field.Monkeys.straightMoveC[0].Object.Position;
        var sides = new HashSet<float>();

        // The side is drawn at random, so one call proves little; 40 calls give both sides a
        // chance to appear, and the set collects the x values seen.
        for (int i = 0; i < 40; i++)
        {
            // The call returns the field's own array and moves its first frame, so the position
            // has to be read after it.
            Assert.Same(field.Monkeys.straightMoveB, field.Monkeys.MonkeyIdentifier(2));
            bool mirrored = first.LocalScale.X < 0;
            Assert.Equal(mirrored ? new Vector3(-0.95f, -2.46f, 0) : new Vector3(0.836f, -2.46f, 0), first.Position);
            Assert.Equal(mirrored ? new Vector3(-1, 0.9f, 1) : new Vector3(1, 0.9f, 1), first.LocalScale);
            // The other frames hang under the first and follow it, mirrored with it.
            Assert.Equal(first.TransformPoint(child.LocalPosition), child.Position);
            sides.Add(first.Position.X);
        }
        Assert.Equal(2, sides.Count);
        Assert.Same(field.Monkeys.straightMoveA, field.Monkeys.MonkeyIdentifier(1));
        Assert.Same(field.Monkeys.straightMoveC, field.Monkeys.MonkeyIdentifier(3));
        // 0 is no tree number and gets the set of tree 3.
        Assert.Same(field.Monkeys.straightMoveC, field.Monkeys.MonkeyIdentifier(0));
        // Asking for the outer sets, or for the middle one 40 times, leaves the outer sets where
        // they were.
        Assert.Equal(left, field.Monkeys.straightMoveA[0].Object.Position);
        Assert.Equal(right, field.Monkeys.straightMoveC[0].Object.Position);
    }

    [Fact]
    public void ACombinationDressesTheStraightSetsAsNormalMonkeysAgain()
    {
        var field = new MonkeyField().Begin();
        foreach (var set in new[] { field.Monkeys.straightMoveA, field.Monkeys.straightMoveB, field.Monkeys.straightMoveC })
            for (int k = 0; k < 7; k++) set[k].Sprite = field.Black[k];

        // Combination 2 sends one monkey straight up each of the three trees, so all three
        // straight sets are in use.
        field.Monkeys.CrossMoverThree(2);

        foreach (var set in new[] { field.Monkeys.straightMoveA, field.Monkeys.straightMoveB, field.Monkeys.straightMoveC })
            Assert.Equal(field.Original, set.Select(r => r.Sprite));
    }

    [Fact]
    public void AHeroShockedForTheWholeWaitComesBackTooLateAndTheMonkeySteals()
    {
        var field = new MonkeyField().Begin();
        field.Monkeys.CrossMoverTwo(7); // straight up trees 1 and 3
        field.Sample();
        field.RunUntil(() => field.FirstShown("straightMoveA", 3) >= 0);
        // The hero leaves before the arrival on frame 4, so the monkey finds nobody there and goes
        // on to wait.
        HeroControl.heroPosition = 0; // shocked while standing at tree 1
        field.RunUntil(() => field.FirstShown("straightMoveA", 5) >= 0);
        // Frame 5 is the steal frame: the blink is already running, so the hero's return no longer
        // leads to a hit.
        HeroControl.heroPosition = 1;
        field.RunUntil(() => Monkeys.monkeysNum == 0);

        Assert.Equal(0, LevelControl.totalKilled);
        Assert.Equal(2, LevelControl.zaboNumber[0]);
    }
}
