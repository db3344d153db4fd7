/*
 * Checks the runners that StraightMover sends up a single tree, which step together on one beat
 * kept by the mover's organizer. Field builds a started play field with the hero away and the
 * organizer on, Send does the spawner's bookkeeping and starts a runner, and Gone tells when the
 * tree's count is back at zero. The tests then compare the recorded Road, the sounds and the
 * static counters with exact engine frames. Those statics are shared by the process and
 * MonkeyField's constructor calls ResetProcessState, so a test sets them only after building its
 * field.
 */
using Tavizo.Game;
using Tavizo.MonkeyActors;
using Tavizo.Platform;

namespace Tavizo.Tests.Actors;

[Collection(TestCollections.Game)]
public class MonkeyMoverTests
{
    private const int Beat = 31;      // one open frame, then a wait of 0.5 s
    private const int BlackBeat = 10; // one open frame, then 0.15 s

    /// <summary>
    /// Index 0 is a filler, so that a tree number from 1 to 3 picks its set directly.
    /// </summary>
    private static readonly string[] SetOf = { "", "straightMoveA", "straightMoveB", "straightMoveC" };

    private static MonkeyField Field(IRandomSource? random = null)
    {
        // Begin runs the first frame, in which the behaviours start; the organizer is switched on
        // only after that.
        var field = new MonkeyField(random: random).Begin();
        field.Mover.OrganizerControl(true);
        return field;
    }

    /// <summary>Sends a runner the way the spawner does.</summary>
    private static void Send(MonkeyField field, byte tree)
    {
        // Trees count from 1 and the arrays from 0. The count must go up before the runner starts,
        // because Gone takes zero to mean that the tree has been left.
        LevelControl.monkOnTree[tree - 1]++;
        LevelControl.allowMonk[tree - 1] = false;
        field.Mover.StraightMover(tree);
        field.Sample();
    }

    private static bool Gone(byte tree) => LevelControl.monkOnTree[tree - 1] == 0;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ARunnerStepsOncePerBeatWaitsAStepAtThePileThenSteals(byte tree)
    {
        var field = Field();
        string set = SetOf[tree];
        long start = field.Engine.Frame;
        Send(field, tree);
        field.RunUntil(() => field.FirstShown(set, 1) >= 0);
        Assert.False(LevelControl.allowMonk[tree - 1]);
        field.RunUntil(() => field.FirstShown(set, 2) >= 0);
        // The tree opens for a follower between the runner's frames 1 and 2, long before the
        // runner itself has left.
        Assert.True(LevelControl.allowMonk[tree - 1]);
        field.RunUntil(() => Gone(tree));

        // Frame 4 is the wait at the pile and 5 the steal frame. The blink begins by switching
        // off, so seven changes show the steal frame three times.
        Assert.Equal(new[] { "0", "1", "2", "3", "4", "", "5", "", "5", "", "5", "" }, field.ShownSequence(set));
        var road = field.Road[set];
        for (int k = 0; k <= 3; k++) Assert.Equal(start + k * Beat, road[k].Frame);
        // The arrival shows one frame later than the beat alone would give: 4 * 31 + 1 = 125
        // frames after the start. The wait then ends at 155, the last blink change comes at 227
        // and the tree is free at 239.
        Assert.Equal(start + 4 * Beat + 1, road[4].Frame);
        Assert.Equal(road[4].Frame + 30, road[5].Frame);
        // The blink keeps its own 0.2 s, whatever the beat.
        Assert.Equal(road[5].Frame + 6 * 12, road[^1].Frame);
        Assert.Equal(road[5].Frame + 7 * 12, field.Engine.Frame);
        Assert.False(field.Mover.pauseOrganizer[tree - 1]);
        Assert.Equal(2, LevelControl.zaboNumber[tree - 1]);
        // Climb frames 0 to 4 give one step sound each; the blink adds none.
        Assert.Equal(5, field.Sounds("step"));
        Assert.Equal(1, field.Sounds("win"));
        Assert.Equal(0, LevelControl.totalKilled);
    }

    public enum Ending { HeroAtTree, DeadlyAtStepZero, OilOnTheWay, OilOnTheWayAfterTheRun, OilAtThePile }

    /// <summary>
    /// The road lists the shown frames in order, with "-" for all frames off and an empty string
    /// for a runner that never appears. Frame 6 is the hit frame, which takes the place of frame 4
    /// when the hero is at the tree.
    /// </summary>
    [Theory]
    [InlineData(Ending.HeroAtTree, "0 1 2 3 6 -", 1, 1)]
    [InlineData(Ending.DeadlyAtStepZero, "", 0, 0)]
    [InlineData(Ending.OilOnTheWay, "0 1 -", 1, 1)]
    [InlineData(Ending.OilOnTheWayAfterTheRun, "0 1 -", 0, 1)]
    [InlineData(Ending.OilAtThePile, "0 1 2 3 4 -", 1, 1)]
    public void EveryEndingLeavesTheTreeOnceAndFreesIt(Ending ending, string road, int killed, int loseSounds)
    {
        var field = Field();
        if (ending == Ending.HeroAtTree) HeroControl.heroPosition = 1;
        // Has to be set before Send, since frame 0 would otherwise show within the call itself.
        if (ending == Ending.DeadlyAtStepZero) LevelControl.deathOnTree[0] = true;
        Send(field, 1);
        if (ending is Ending.OilOnTheWay or Ending.OilOnTheWayAfterTheRun)
        {
            field.RunUntil(() => field.FirstShown("straightMoveA", 1) >= 0);
            // With the run over, the fall still sounds and frees the tree, but the kill is not
            // counted.
            LevelControl.gameOver = ending == Ending.OilOnTheWayAfterTheRun;
            LevelControl.deathOnTree[0] = true;
        }
        if (ending == Ending.OilAtThePile)
        {
            field.RunUntil(() => field.FirstShown("straightMoveA", 4) >= 0);
            // Ten frames into the 30-frame wait, so the oil catches a runner that is standing at
            // the pile and has not begun to steal.
            field.Run(10);
            LevelControl.deathOnTree[0] = true;
        }
        field.RunUntil(() => Gone(1));

        // Splitting an empty string would give one empty entry, which means "switched off" here,
        // so the road of a runner never seen is made an empty array instead.
        var want = road == "" ? Array.Empty<string>() : road.Split(' ').Select(s => s == "-" ? "" : s).ToArray();
        Assert.Equal(want, field.ShownSequence("straightMoveA"));
        Assert.Equal(killed, LevelControl.totalKilled);
        Assert.Equal(loseSounds, field.Sounds("lose"));
        Assert.True(LevelControl.allowMonk[0]);
        Assert.Equal(3, LevelControl.zaboNumber[0]);
        Assert.False(field.Mover.pauseOrganizer[0]);
        if (ending == Ending.DeadlyAtStepZero) Assert.Empty(field.Audio.Log);
        // Nothing is left behind: no second leave, no late steal.
        field.RunSeconds(3);
        Assert.Equal(0, LevelControl.monkOnTree[0]);
        Assert.Equal(0, LevelControl.lostZabos);
    }

    [Fact]
    public void AHitShowsForHalfASecondAndTheBeatResumesRightAfter()
    {
        var field = Field();
        HeroControl.heroPosition = 1;
        Send(field, 1);
        field.RunUntil(() => field.FirstShown("straightMoveA", 1) >= 0);
        // Sent one beat behind, this runner is on its frame 3 when the first one is hit.
        Send(field, 3);
        field.RunUntil(() => field.FirstShown("straightMoveA", 6) >= 0);
        long hitAt = field.Engine.Frame;
        Assert.True(field.Hero.monkEffect[0].ActiveSelf);
        field.RunUntil(() => Gone(1));
        Assert.Equal(hitAt + 30, field.Engine.Frame);
        Assert.Equal(1, LevelControl.totalKilled);
        // The gate is still closed in the frame in which the hit runner leaves and opens one frame
        // later.
        Assert.True(field.Mover.pauseMover);
        field.Step();
        Assert.False(field.Mover.pauseMover);

        // The runner one beat behind stood on its frame 3 throughout, and takes its last step
        // at that opening; it shows at its pile a frame later.
        var other = field.Road["straightMoveC"];
        Assert.Equal("3", other[3].Shown);
        Assert.True(other[3].Frame < hitAt);
        field.RunUntil(() => field.FirstShown("straightMoveC", 4) >= 0);
        // 30 frames of hit, one until the gate opens and one until the arrival shows make 32.
        Assert.Equal(hitAt + 32, field.Engine.Frame);
    }

    [Fact]
    public void NoRunnerMovesWhileAnotherWaitsOrStealsAtAPile()
    {
        var field = Field();
        Send(field, 1);
        field.RunUntil(() => field.FirstShown("straightMoveA", 2) >= 0);
        // Two beats behind the first, so this runner stands on frame 2 when the first arrives and
        // has to stay there.
        Send(field, 3);
        field.RunUntil(() => field.FirstShown("straightMoveA", 4) >= 0);
        long arrived = field.Engine.Frame;
        field.RunUntil(() => Gone(1));
        long left = field.Engine.Frame;
        field.RunUntil(() => field.FirstShown("straightMoveC", 3) >= 0);

        var other = field.Road["straightMoveC"];
        Assert.Equal("2", other[2].Shown);
        Assert.True(other[2].Frame < arrived);
        // A step wait and the whole steal blink later, at the first opening after the pile is free.
        Assert.Equal(arrived + 30 + 84, left);
        Assert.Equal(left + 1, other[3].Frame);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARunnerFollowingAnotherUpOneTreeWaitsBehindItAtThePile(bool heroAtTree)
    {
        var field = Field();
        if (heroAtTree) HeroControl.heroPosition = 2;
        Send(field, 2);
        field.RunUntil(() => LevelControl.allowMonk[1]);
        Send(field, 2);
        var endings = new List<long>();
        int before = 0;
        // The condition also records the endings, as it is evaluated after every step. RunUntil
        // evaluates it once more at the end, but before then equals now, so nothing is noted
        // twice. Two endings in the same frame would make one entry and fail the count below.
        field.RunUntil(() =>
        {
            int now = LevelControl.lostZabos + LevelControl.totalKilled;
            if (now > before) endings.Add(field.Engine.Frame);
            before = now;
            return Gone(2);
        });

        Assert.Equal(heroAtTree ? 0 : 2, LevelControl.lostZabos);
        Assert.Equal(heroAtTree ? 2 : 0, LevelControl.totalKilled);
        Assert.Equal(heroAtTree ? 3 : 1, LevelControl.zaboNumber[1]);
        // The second runner only reaches the pile after the first has left it.
        Assert.Equal(2, endings.Count);
        // 30 frames is the length of a hit and 84 that of a steal blink (7 * 12), so the second
        // ending cannot overlap the first.
        Assert.True(endings[1] - endings[0] > (heroAtTree ? 30 : 84));
    }

    public enum BlackEnd { Hit, OilOnTheWay, OilAfterTheRun }

    [Theory]
    [InlineData(BlackEnd.Hit, true)]
    [InlineData(BlackEnd.OilOnTheWay, true)]
    [InlineData(BlackEnd.OilAfterTheRun, false)]
    public void TheBlackMonkeyBeatsFastAndCountsApart(BlackEnd end, bool blackKilled)
    {
        var field = Field();
        MonkeyMover.blackMonkey = true;
        if (end == BlackEnd.Hit) HeroControl.heroPosition = 1;
        long start = field.Engine.Frame;
        Send(field, 1);
        // The flag is used up by the runner that starts, which puts the black sprites on its set;
        // the next runner is a normal one unless the flag is set again.
        Assert.False(MonkeyMover.blackMonkey);
        Assert.Equal(field.Black, field.Monkeys.straightMoveA.Select(r => r.Sprite));
        if (end != BlackEnd.Hit)
        {
            field.RunUntil(() => field.FirstShown("straightMoveA", 2) >= 0);
            LevelControl.gameOver = end == BlackEnd.OilAfterTheRun;
            LevelControl.deathOnTree[0] = true;
        }
        field.RunUntil(() => Gone(1));

        var road = field.Road["straightMoveA"];
        // The last entry is the switching off, which does not fall on the beat, so it is left out:
        // a road of 0, 1, 2, off has four entries and is checked up to k = 2.
        for (int k = 1; k <= Math.Min(3, road.Count - 2); k++) Assert.Equal(start + k * BlackBeat, road[k].Frame);
        Assert.Equal(blackKilled, LevelControl.blackKilled);
        Assert.Equal(0, LevelControl.totalKilled);
    }

    [Fact]
    public void AfterTheBlackMonkeyStealsNoRunnerCountsAsBlack()
    {
        var field = Field();
        MonkeyMover.blackMonkey = true;
        Send(field, 1);
        field.RunUntil(() => Gone(1));
        Assert.Equal(0, field.Mover.blackPos);

        // The second runner takes the same tree on purpose: a black mark left there by the first
        // would turn this kill into blackKilled.
        HeroControl.heroPosition = 1;
        Send(field, 1);
        Assert.Equal(field.Original, field.Monkeys.straightMoveA.Select(r => r.Sprite));
        field.RunUntil(() => Gone(1));
        Assert.False(LevelControl.blackKilled);
        Assert.Equal(1, LevelControl.totalKilled);
    }

    /// <summary>
    /// With the speed power a beat is one open frame and a wait of 1 s, 1 + 60 = 61 frames, against
    /// 1 + 30 without it.
    /// </summary>
    [Theory]
    [InlineData(false, Beat)]
    [InlineData(true, 61)]
    public void EachRunnerSetsTheBeatOfTheWholeFieldWhenItStarts(bool speedPower, int beat)
    {
        var field = Field();
        MonkeyMover.blackMonkey = true;
        Send(field, 1);
        field.RunUntil(() => LevelControl.allowMonk[0]);
        InGameMenu.speedPwrOn = speedPower;
        Send(field, 3);
        long start = field.Engine.Frame;
        // The power ending later does not change the beat: only a starting runner reads it.
        InGameMenu.speedPwrOn = false;
        field.RunUntil(() => field.FirstShown("straightMoveA", 3) >= 0);

        var c = field.Road["straightMoveC"];
        var a = field.Road["straightMoveA"];
        Assert.Equal(start, c[0].Frame);
        Assert.Equal(start + beat, c[1].Frame);
        // The black runner had been stepping every 10 frames; its next step now comes a whole new
        // beat after the second runner's start, together with that runner's.
        Assert.Equal(start + beat, a[3].Frame);
        Assert.Equal(speedPower ? 1f : 0.5f, field.Mover.monkSpeed);
    }

    [Fact]
    public void TheMiddleSideIsDrawnAgainWhenTheRunnerArrives()
    {
        // The two queued values serve the two draws in order: 1 puts the set at x = -0.95 when the
        // runner is sent, 0 moves it to 0.836 on arrival.
        var field = Field(new QueuedRandom(1, 0));
        Send(field, 2);
        var body = field.Monkeys.straightMoveB[0].Object;
        Assert.Equal(-0.95f, body.Position.X);
        field.RunUntil(() => field.FirstShown("straightMoveB", 4) >= 0);
        Assert.Equal(0.836f, body.Position.X);
    }

    [Fact]
    public void TheOrganizerStopsAtItsNextTurnWithTheGateClosed()
    {
        var field = Field();
        Assert.False(MonkeyMover.organizorOff);
        field.Mover.OrganizerControl(false);
        // Switching off is only a request; the flag turns true when the organizer next takes its
        // turn.
        Assert.False(MonkeyMover.organizorOff);
        field.RunUntil(() => MonkeyMover.organizorOff, maxSeconds: 1);
        Assert.True(field.Mover.pauseMover);

        // A runner sent while the organizer is off is kept, not lost: it stays unseen for 2 s and
        // shows frame 0 one step after the organizer is back.
        Send(field, 1);
        field.RunSeconds(2);
        Assert.Empty(field.Road["straightMoveA"]);
        field.Mover.OrganizerControl(true);
        Assert.False(MonkeyMover.organizorOff);
        field.Step();
        Assert.Equal("0", MonkeyField.Shown(field.Monkeys.straightMoveA));
    }

    [Fact]
    public void OilOnATreeWithTwoRunnersFellsBoth()
    {
        var field = Field();
        Send(field, 2);
        field.RunUntil(() => LevelControl.allowMonk[1]);
        Send(field, 2);
        // Lets the oil come between two beats, with both runners on the tree.
        field.Run(5);
        LevelControl.deathOnTree[1] = true;
        field.RunUntil(() => Gone(2));

        Assert.Equal(2, LevelControl.totalKilled);
        Assert.Equal(2, field.Sounds("lose"));
        Assert.Equal(0, LevelControl.lostZabos);
        Assert.True(LevelControl.allowMonk[1]);
    }
}
