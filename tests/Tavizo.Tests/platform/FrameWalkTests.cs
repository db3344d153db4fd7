/*
 * Pins down when the engine starts, updates and drops behaviours, and when an object counts as
 * active. Small behaviours write "name start@frame" or "name update@frame" to a list, and the
 * tests step a bare engine by hand and compare the whole list, so order counts as much as content.
 * The first step is frame 1. Two further tests apply the same rules to the host's waiting for
 * pending work and to which buttons can be pressed.
 */
using Tavizo.Platform;

namespace Tavizo.Tests.Platform;

/// <summary>
/// What a frame calls and what counts as active, now that a frame walks only the behaviours it calls
/// and an object's activity is kept until something changes: every change must still show at once.
/// </summary>
public sealed class FrameWalkTests
{
    private sealed class Logged : Behaviour
    {
        /// <summary>
        /// Has to be set in the initializer, since Start already writes to it.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// Run after the log line is written, so whatever they create or switch on is logged after
        /// their owner's entry.
        /// </summary>
        public Action? OnStart, OnUpdate;
        protected override void Start()
        {
            Log.Add($"{Object.Name} start@{Engine.Frame}");
            OnStart?.Invoke();
        }

        protected override void Update()
        {
            Log.Add($"{Object.Name} update@{Engine.Frame}");
            OnUpdate?.Invoke();
        }
    }

    /// <summary>No update of its own: never called, but started like any other.</summary>
    private sealed class StartOnly : Behaviour
    {
        public List<string> Log = null!;
        protected override void Start() => Log.Add($"{Object.Name} start@{Engine.Frame}");
    }

    /// <summary>
    /// The attribute sets this behaviour apart from Logged: with DrawsNothing on, its Start is
    /// still called but its Update is not.
    /// </summary>
    [DrawingOnly]
    private sealed class Looks : Behaviour
    {
        public List<string> Log = null!;
        protected override void Start() => Log.Add($"looks start@{Engine.Frame}");
        protected override void Update() => Log.Add($"looks update@{Engine.Frame}");
    }

    private static void Step(Engine engine) => engine.Step(1 / 60f);

    [Theory]
    [InlineData(false, new[] { "looks start@1", "looks update@1", "looks update@2" })]
    [InlineData(true, new[] { "looks start@1" })]
    public void AWorldNeverDrawnStartsButDoesNotUpdateWhatOnlyMakesThePicture(bool drawsNothing, string[] expected)
    {
        var engine = new Engine(new SeededRandom(1)) { DrawsNothing = drawsNothing };
        var log = new List<string>();
        engine.Create("picture").Add(new Looks { Log = log });
        // The control: without the attribute, both calls come whether the world is drawn or not.
        var rules = engine.Create("rules").Add(new Logged { Log = new List<string>() });
        Step(engine);
        Step(engine);
        Assert.Equal(expected, log);
        Assert.Equal(new[] { "rules start@1", "rules update@1", "rules update@2" }, rules.Log);
    }

    [Fact]
    public void ActivityFollowsEveryChangeAboveAnObject()
    {
        var engine = new Engine(new SeededRandom(1));
        var root = engine.Create("root");
        var middle = engine.Create("middle", root);
        var leaf = engine.Create("leaf", middle);
        Assert.True(leaf.ActiveInHierarchy);

        middle.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
        // An object created under an inactive parent is inactive from birth, and follows when the
        // parent is switched on below.
        var born = engine.Create("born", leaf);
        Assert.False(born.ActiveInHierarchy);

        middle.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.True(born.ActiveInHierarchy);

        root.SetActive(false);
        // Switching off twice is not counted: the single switch on that follows brings the whole
        // branch back, as the check on leaf after Destroy shows.
        root.SetActive(false);
        Assert.False(born.ActiveInHierarchy);
        root.SetActive(true);

        // Destroyed at the end of the frame: until then it counts as active, after it never again.
        engine.Destroy(middle);
        Assert.True(leaf.ActiveInHierarchy);
        Step(engine);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(middle.ActiveInHierarchy);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void BehavioursStartInTheOrderAddedOnceActiveAndOnlyThoseWithAnUpdateAreUpdated()
    {
        var engine = new Engine(new SeededRandom(1));
        var log = new List<string>();
        var off = engine.Create("off", active: false);
        var a = engine.Create("a").Add(new Logged { Log = log });
        // Added second but under an inactive object, so its start has to wait until the parent is
        // switched on.
        engine.Create("b", off).Add(new Logged { Log = log });
        engine.Create("quiet").Add(new StartOnly { Log = log });
        // Added by a start call: started in the same frame, and updated in it.
        a.OnStart = () => engine.Create("fromStart").Add(new Logged { Log = log });
        // Added by an update: started and updated from the next frame on.
        a.OnUpdate = () =>
        {
            // The update hook runs each frame, so the frame number keeps each of these changes to
            // a single time.
            if (engine.Frame == 1) engine.Create("fromUpdate").Add(new Logged { Log = log });
            if (engine.Frame == 2) off.SetActive(true);
        };

        Step(engine);
        Step(engine);
        Step(engine);

        // In frame 3 b is updated right after a, ahead of fromStart and fromUpdate, although it
        // started last: updates follow the order of adding, not of starting. Likewise quiet starts
        // before fromStart, which joins the end of the queue while the starts are under way.
        Assert.Equal(new[]
        {
            "a start@1", "quiet start@1", "fromStart start@1",
            "a update@1", "fromStart update@1",
            "fromUpdate start@2",
            "a update@2", "fromStart update@2", "fromUpdate update@2",
            // The object switched on in frame 2 starts its behaviour in frame 3, before the updates.
            "b start@3",
            "a update@3", "b update@3", "fromStart update@3", "fromUpdate update@3",
        }, log);
    }

    [Fact]
    public void ADestroyedBehaviourIsNeitherStartedNorUpdatedAgain()
    {
        var engine = new Engine(new SeededRandom(1));
        var log = new List<string>();
        var off = engine.Create("off", active: false);
        engine.Create("never", off).Add(new Logged { Log = log });
        var gone = engine.Create("gone");
        gone.Add(new Logged { Log = log });
        Step(engine);
        // Removal comes at the end of the next frame, so gone still gets its update in frame 2 and
        // none in frame 3.
        engine.Destroy(gone);
        engine.Destroy(off);
        Step(engine);
        // The behaviour under off was still waiting to start when its parent was destroyed, and
        // switching the dead parent on must not wake it.
        off.SetActive(true);
        Step(engine);
        Assert.Equal(new[] { "gone start@1", "gone update@1", "gone update@2" }, log);
    }

    /// <summary>
    /// Counts the host's waits in place of doing any work, so a test can tell how many frames
    /// waited for it.
    /// </summary>
    private sealed class Work : Component, IPendingWork
    {
        public int Waits;
        public void WaitAllIdle() => Waits++;
    }

    [Fact]
    public void TheHeadlessHostWaitsBeforeEachFrameForTheWorkOfTheComponentsThereAre()
    {
        var engine = new Engine(new SeededRandom(1));
        var host = new HeadlessHost(engine);
        host.Step();
        var services = engine.Create("services");
        var work = services.Add(new Work());
        host.Step();
        host.Step();
        Assert.Equal(2, work.Waits);
        engine.Destroy(services);
        host.Step();
        host.Step();
        // One more wait, not two: the component still exists when the first step after Destroy
        // begins, and is gone by the second.
        Assert.Equal(3, work.Waits);
        Assert.Empty(engine.PendingWork);
    }

    [Fact]
    public void AButtonBelowAnObjectSwitchedOffCannotBePressed()
    {
        var engine = new Engine(new SeededRandom(1));
        var panel = engine.Create("panel");
        var row = engine.Create("row", panel);
        var button = engine.Create("ok", row);
        button.Add<LayoutRect>();
        var ok = button.Add<Button>();
        Assert.Same(ok, DrawList.ButtonNamed(engine, "ok"));

        // Only the parent is switched off, so the lookup has to heed the objects above the button,
        // not just the button's own state.
        row.SetActive(false);
        Assert.Null(DrawList.ButtonNamed(engine, "ok"));
        Assert.DoesNotContain("ok", DrawList.ButtonNames(engine));

        row.SetActive(true);
        ok.Interactable = false;
        Assert.Null(DrawList.ButtonNamed(engine, "ok"));
        ok.Interactable = true;
        Assert.Equal(new[] { "ok" }, DrawList.ButtonNames(engine));
    }
}
