/*
 * Checks how the engine runs routines that wait for other routines. The tests start iterators
 * through a host behaviour, move the engine on by whole frames and compare a shared log, in which
 * each note carries the frame it was written in. One group runs a nested chain and its flat
 * equivalent through the same schedule and expects equal logs. The other group ends a chain by
 * stopping it, removing its host, loading a scene or throwing, and looks for the notes written by
 * the finally blocks.
 */
using Tavizo.Platform;

namespace Tavizo.Tests.Platform;

/// <summary>A routine waiting for another: the chain runs as the same routine written out flat would,
/// frame for frame, and whatever ends it disposes every body on it.</summary>
public sealed class RoutineNestingTests
{
    private sealed class Host : Behaviour
    {
    }

    /// <summary>
    /// Not readonly, because Run replaces it so that each of its runs counts frames from a new
    /// engine. Note and NewHost read the field at the moment they are called, so they follow the
    /// replacement.
    /// </summary>
    private Engine engine = new(new SeededRandom(1), new EmptyScenes());
    private readonly List<string> log = new();

    private Host NewHost() => engine.Create("host").Add<Host>();

    /// <summary>
    /// The frame is part of the entry, so comparing two logs compares timing as well as order:
    /// "enter2" noted in frame 2 becomes "enter2@2".
    /// </summary>
    private void Note(string what) => log.Add($"{what}@{engine.Frame}");

    private void Steps(int n)
    {
        for (int i = 0; i < n; i++) engine.Step(1 / 60f);
    }

    // Three levels deep, each with a wait before and after the one it waits for; the inner one of
    // depth 3 waits for seconds and for a condition.
    private IEnumerator<Wait> Level(int depth, Func<bool> gate)
    {
        Note($"enter{depth}");
        yield return Wait.NextFrame;
        if (depth < 3) yield return Wait.ForRoutine(Level(depth + 1, gate));
        else
        {
            // With steps of 1/60 s, 0.05 s takes three frames: the wait begins in frame 4 and the
            // note falls in frame 7.
            yield return Wait.ForSeconds(0.05f);
            Note("seconds");
            yield return Wait.Until(gate);
            Note("until");
        }
        Note($"leave{depth}");
    }

    // The same waits, written out by hand.
    private IEnumerator<Wait> Flat(Func<bool> gate)
    {
        Note("enter1");
        // One NextFrame per level, as in Level, whose inner routine starts in the same frame its
        // outer one resumes. The three notes therefore fall in frames 1, 2 and 3.
        yield return Wait.NextFrame;
        Note("enter2");
        yield return Wait.NextFrame;
        Note("enter3");
        yield return Wait.NextFrame;
        yield return Wait.ForSeconds(0.05f);
        Note("seconds");
        yield return Wait.Until(gate);
        Note("until");
        Note("leave3");
        Note("leave2");
        Note("leave1");
    }

    /// <summary>
    /// Takes a factory rather than a finished routine, since the gate it waits on is a local of
    /// this method. Both variants get the same number of steps before and after the gate opens.
    /// </summary>
    private List<string> Run(Func<Func<bool>, IEnumerator<Wait>> routine)
    {
        log.Clear();
        engine = new Engine(new SeededRandom(1));
        bool open = false;
        var host = NewHost();
        Steps(1);
        // Started mid-frame, as game code starts routines: it runs at once up to its first wait.
        host.StartRoutine(routine(() => open));
        // Frames 2 to 9 pass with the gate closed, so the seconds run out in frame 7 and the
        // condition is still refused afterwards. It opens before frame 10, where the chain ends.
        Steps(8);
        open = true;
        Steps(3);
        // A copy, because the next Run clears the log; returning the list itself would make both
        // results the same object, and the comparison would prove nothing.
        return [.. log];
    }

    [Fact]
    public void ThreeDeepRunsFrameForFrameAsTheFlatRoutine()
    {
        var nested = Run(gate => Level(1, gate));
        var flat = Run(Flat);
        Assert.Equal(flat, nested);
        // Each inner routine begins in the frame its outer one resumes, and the condition is read in the frame
        // after the seconds ran out; they all end in the frame the condition first holds.
        Assert.Equal(["enter1@1", "enter2@2", "enter3@3", "seconds@7", "until@10", "leave3@10", "leave2@10", "leave1@10"], nested);
    }

    [Fact]
    public void AnInnerRoutineThatEndsAtOnceLetsTheOuterGoOnInTheSameFrame()
    {
        IEnumerator<Wait> Empty()
        {
            Note("inner");
            yield break;
        }
        IEnumerator<Wait> Outer()
        {
            yield return Wait.ForRoutine(Empty());
            Note("after first");
            yield return Wait.NextFrame;
            yield return Wait.ForRoutine(Empty());
            // Two empty routines in a row must both finish in frame 2, so waiting for a finished
            // routine costs no frame even when repeated.
            yield return Wait.ForRoutine(Empty());
            Note("after both");
            yield return Wait.NextFrame;
            Note("end");
        }
        var host = NewHost();
        Steps(1);
        var routine = host.StartRoutine(Outer());
        Assert.Equal(["inner@1", "after first@1"], log);
        Steps(2);
        Assert.Equal(["inner@1", "after first@1", "inner@2", "inner@2", "after both@2", "end@3"], log);
        Assert.True(routine.Done);
    }

    /// <summary>
    /// With an inner routine it waits for that; with null it waits for ever, so only something from
    /// outside can end it. The finally block runs on disposal only if the body has already entered
    /// the try.
    /// </summary>
    private IEnumerator<Wait> Guarded(string name, IEnumerator<Wait>? inner)
    {
        try
        {
            if (inner != null) yield return Wait.ForRoutine(inner);
            else while (true) yield return Wait.NextFrame;
        }
        finally
        {
            Note("finally " + name);
        }
    }

    private IEnumerator<Wait> Chain() => Guarded("outer", Guarded("middle", Guarded("inner", null)));

    /// <summary>
    /// Each name must match a case of the switch in the test; a name without one would leave the
    /// routine running and fail the check on Done.
    /// </summary>
    public static TheoryData<string> Endings => new() { "stop", "stop all", "switched off", "destroyed", "scene load", "stop from within" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void WhateverEndsARoutineRunsTheFinallyBlocksOfItsWholeChainInnermostFirst(string ending)
    {
        engine.LoadSceneNow(0);
        var host = NewHost();
        TimedRoutine? routine = null;
        IEnumerator<Wait> StopsItself()
        {
            yield return Wait.NextFrame;
            // The first wait lets StartRoutine return and assign the variable used below. The
            // second moves the stop past the first Steps(1), to the step taken in the switch.
            yield return Wait.NextFrame;
            // Stops the chain while this body is still executing: the code up to the next yield
            // still runs, and nothing after that yield may.
            routine!.Stop();
            Note("stopped");
            yield return Wait.NextFrame;
            Note("never");
        }
        bool fromWithin = ending == "stop from within";
        routine = host.StartRoutine(Guarded("outer", Guarded("middle", fromWithin ? StopsItself() : Guarded("inner", null))));
        Steps(1);
        Assert.DoesNotContain(log, l => l.StartsWith("finally", StringComparison.Ordinal));

        // Stop and StopAllRoutines must have run the finally blocks by the time they return, so no
        // step follows them; the other endings get one frame.
        switch (ending)
        {
            case "stop": routine.Stop(); break;
            case "stop all": host.StopAllRoutines(); break;
            case "switched off": host.Object.SetActive(false); Steps(1); break;
            case "destroyed": engine.Destroy(host.Object); Steps(1); break;
            case "scene load": engine.LoadScene(0); Steps(1); break;
            case "stop from within": Steps(1); break;
        }

        Assert.True(routine.Done);
        // StopsItself has no finally block, so its chain reports only the two routines waiting on
        // it.
        string[] expected = fromWithin ? ["finally middle", "finally outer"] : ["finally inner", "finally middle", "finally outer"];
        Assert.Equal(expected, Finallies());
        Assert.DoesNotContain(log, l => l.StartsWith("never", StringComparison.Ordinal));
        // Once, however many frames follow.
        Steps(2);
        Assert.Equal(expected, Finallies());
    }

    /// <summary>
    /// Drops the frame suffix, because the endings take effect in different frames and only the
    /// order matters here.
    /// </summary>
    private List<string> Finallies() =>
        log.Where(l => l.StartsWith("finally", StringComparison.Ordinal)).Select(l => l[..l.IndexOf('@')]).ToList();

    [Fact]
    public void ARoutineThatThrowsDisposesTheRoutinesWaitingOnIt()
    {
        IEnumerator<Wait> Throws()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        var host = NewHost();
        var routine = host.StartRoutine(Guarded("outer", Throws()));
        // The exception comes out of Step itself, and by then the waiting routine must be
        // disposed.
        Assert.Throws<InvalidOperationException>(() => Steps(1));
        Assert.True(routine.Done);
        Assert.Equal(["finally outer@1"], log);
    }

    [Fact]
    public void AFinallyBlockThatThrowsOnStopStillLetsTheOuterOnesRun()
    {
        IEnumerator<Wait> ThrowsWhenStopped()
        {
            try
            {
                while (true) yield return Wait.NextFrame;
            }
            finally
            {
                Note("finally inner");
#pragma warning disable CA2219 // the routine under test throws from its finally on purpose
                throw new InvalidOperationException("inner");
#pragma warning restore CA2219
            }
        }
        var host = NewHost();
        var routine = host.StartRoutine(Guarded("outer", ThrowsWhenStopped()));
        Steps(1);
        // The inner exception must reach the caller of Stop, but only after the outer finally
        // block has run. The further step below shows that neither block runs a second time.
        Assert.Equal("inner", Assert.Throws<InvalidOperationException>(routine.Stop).Message);
        Assert.Equal(["finally inner", "finally outer"], Finallies());
        Steps(1);
        Assert.Equal(["finally inner", "finally outer"], Finallies());
    }

    /// <summary>
    /// Builds nothing, so a scene load can be requested without any objects of its own in the
    /// result.
    /// </summary>
    private sealed class EmptyScenes : ISceneCatalog
    {
        public void Build(Engine engine, int sceneIndex) { }
    }
}
