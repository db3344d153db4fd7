using System.Numerics;

namespace Tavizo.Platform;

/// <summary>
/// The scene world and its frame loop. Every host steps it the same way:
/// start calls, updates, due routines, destroys, then a requested scene load.
/// </summary>
public sealed class Engine
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    // The same behaviours, in the same order, by what a frame asks of them: those not yet started, and
    // those with an update (or a paused update) of their own, so that a frame walks only those.
    private readonly List<Behaviour> unstarted = new();
    private readonly List<Behaviour> updating = new();
    private readonly List<Behaviour> updatingPaused = new();
    private readonly List<TimedRoutine> routines = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly Queue<Action> inputQueue = new();
    private readonly ISceneCatalog? catalog;
    private long sequence;
    private int behaviourOrder;
    private int? pendingScene;

    public Engine(IRandomSource? random = null, ISceneCatalog? catalog = null, IAudioDevice? audio = null)
    {
        Random = random ?? SeededRandom.FromClock();
        this.catalog = catalog;
        Audio = audio ?? new SilentAudio();
    }

    /// <summary>Logical canvas of the screen elements, in pixels.</summary>
    public static readonly Vector2 CanvasSize = new(1080, 1920);

    public IRandomSource Random { get; }

    /// <summary>Nothing of this world is ever drawn (a headless run, the check of a replay): the updates of
    /// behaviours marked <see cref="DrawingOnlyAttribute"/> are not called. Fixed before the first object.</summary>
    public bool DrawsNothing { get; init; }
    public IAudioDevice Audio { get; set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long Frame { get; private set; }

    /// <summary>Game time in seconds (time scale applied).</summary>
    public double Time { get; private set; }

    /// <summary>This frame's game time step.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>This frame's real time step.</summary>
    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Index of the scene now built; −1 before the first load.</summary>
    public int SceneIndex { get; private set; } = -1;

    /// <summary>What the scene now built tells a host about itself; null where it tells nothing.</summary>
    public SceneHints? Hints { get; set; }

    /// <summary>The device's back key was pressed at the start of this frame.</summary>
    public bool BackPressed { get; private set; }
    private bool backQueued;

    /// <summary>The pause key, or the window losing its focus, asked for a pause at the start of this frame.</summary>
    public bool PauseRequested { get; private set; }
    private bool pauseQueued;

    /// <summary>
    /// While paused, a step carries out the queued input, the paused updates and the destroys, and
    /// nothing else: no frame passes, no game time, no routine or animation moves, and the sounds
    /// hold; the frame after the pause is the frame that would have come.
    /// </summary>
    public bool Paused
    {
        get => paused;
        set
        {
            if (paused == value) return;
            paused = value;
            Audio.Hold(value);
        }
    }
    private bool paused;

    /// <summary>Told of every input as it takes effect, in the script's words ("press NAME", "key Escape",
    /// "key P"): what a recording of the run needs to play it again.</summary>
    public event Action<string>? InputTaken;
    private bool takingInput;

    /// <summary>Takes the next key pressed, whatever it is, instead of the game (a controls panel waiting
    /// for the key to bind); null when nothing waits.</summary>
    public Action<string>? KeyCapture { get; set; }

    /// <summary>Told of a scene load before the old scene goes, with the index of the new one.</summary>
    public event Action<int>? SceneLoading;

    /// <summary>Set by game code to ask the host to end the process (the back key in the menus).</summary>
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;

    /// <summary>The persistent data folder of the installation.</summary>
    public string DataFolder { get; set; } = Path.GetTempPath();

    /// <summary>Play-test notes (the --verbose flag sends them to standard error); silent otherwise.</summary>
    public Action<string> Trace { get; set; } = _ => { };

    /// <summary>The host's image loader: encoded picture bytes (PNG, JPEG, BMP) to pixels, or null
    /// when they do not decode. Without a host there is none.</summary>
    public Func<byte[], Bitmap?> DecodeImage { get; set; } = _ => null;

    /// <summary>Opens a web address; the host sets the system's opener.</summary>
    public Action<string> OpenUrl { get; set; } = _ => { };

    /// <summary>Shapes texts for display (right-to-left names).</summary>
    public ITextShaper TextShaper { get; set; } = new UnshapedText();

    /// <summary>Plays a replay file where the player can watch it; the window host sets it, and without
    /// it no "watch the replay" is offered.</summary>
    public Action<string>? WatchReplay { get; set; }
    /// <summary>The width of a line of text at a font size, both in canvas pixels: the host's fonts
    /// measure it; without a host, an estimate.</summary>
    public Func<string, float, float> TextWidth { get; set; } = TextInputLayout.ApproximateWidth;

    /// <summary>The system clipboard; the host sets the real one.</summary>
    public IClipboard Clipboard { get; set; } = new NoClipboard();

    public ListView<SceneObject> Roots => new(roots);

    // ---- objects ----

    public SceneObject Create(string name, SceneObject? parent = null, bool active = true)
    {
        var o = new SceneObject(this, name, parent, active, sequence++);
        if (parent == null) roots.Add(o);
        return o;
    }

    /// <summary>Asks for the object (and its children) to be destroyed at the end of this frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.DestroyRequested || obj.IsDestroyed) return;
        obj.DestroyRequested = true;
        destroyQueue.Add(obj);
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    /// <summary>The first behaviour of type <typeparamref name="T"/> whose object is live (active, not destroyed).</summary>
    public T? FindLive<T>() where T : Behaviour
    {
        foreach (var b in behaviours)
            if (b is T t && b.Object.ActiveInHierarchy) return t;
        return null;
    }

    public ComponentSearch<T> FindAll<T>() where T : Component => new(roots);

    /// <summary>The first object with the name, anywhere in the world.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in roots)
        {
            var found = root.Find(name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- scenes ----

    /// <summary>Asks for the scene to be loaded at the end of this frame.</summary>
    public void LoadScene(int index) => pendingScene = index;

    /// <summary>Loads a scene now; for hosts and tests before the first frame.</summary>
    public void LoadSceneNow(int index)
    {
        pendingScene = null;
        SceneLoading?.Invoke(index);
        foreach (var root in roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        SceneIndex = index;
        Hints = null;
        catalog?.Build(this, index);
    }

    // ---- routines ----

    internal TimedRoutine StartRoutine(Behaviour owner, IEnumerator<Wait> body)
    {
        var r = new TimedRoutine(owner, body);
        routines.Add(r);
        r.Advance(this);
        return r;
    }

    internal void StopRoutines(Behaviour owner)
    {
        // By index: a finally block that a stop runs may start another routine.
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].Owner == owner && !routines[i].Done) routines[i].Stop();
    }

    internal void Register(Behaviour b)
    {
        b.order = behaviourOrder++;
        behaviours.Add(b);
        unstarted.Add(b);
        if (b.updates && !(b.drawingOnly && DrawsNothing)) updating.Add(b);
        if (b.updatesPaused) updatingPaused.Add(b);
    }

    /// <summary>The components of the world whose work runs on other threads (the backend's clients), in the
    /// order they were added: known as they are added, so that a host waiting for them before each frame
    /// searches nothing (a world without any, as a check's, would otherwise be searched every frame).</summary>
    public ListView<IPendingWork> PendingWork => new(pendingWork);
    private readonly List<IPendingWork> pendingWork = new();

    internal void AddPendingWork(IPendingWork work) => pendingWork.Add(work);

    /// <summary>Changes so far to which objects are active, destroyed or parented where: an object's
    /// <see cref="SceneObject.ActiveInHierarchy"/> holds until the next.</summary>
    internal long HierarchyChanges { get; private set; }

    internal void HierarchyChanged() => HierarchyChanges++;

    // ---- input ----

    /// <summary>Queues an action for the start of the next frame (a press, a click).</summary>
    public void QueueInput(Action action) => inputQueue.Enqueue(action);

    public void QueueBackKey() => backQueued = true;

    public void QueuePause() => pauseQueued = true;

    // ---- the frame ----

    public void Step(float dt)
    {
        if (Paused)
        {
            StepPaused();
            return;
        }
        Frame++;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        Time += DeltaTime;
        TakeInput();

        // 1. Start calls, in the order the behaviours were added (one added by a start call is started
        // in the same frame when its object is active).
        bool startedAny = false;
        for (int i = 0; i < unstarted.Count; i++)
        {
            var b = unstarted[i];
            if (!b.started && b.Object.ActiveInHierarchy)
            {
                b.started = true;
                startedAny = true;
                b.RunStart();
            }
        }
        if (startedAny) unstarted.RemoveAll(static b => b.started);

        // 2. Updates, of the behaviours there were when they began.
        int count = updating.Count;
        for (int i = 0; i < count && i < updating.Count; i++)
        {
            var b = updating[i];
            if (b.started && b.Object.ActiveInHierarchy) b.RunUpdate();
        }

        // 3. Due routines, in the order they were started.
        bool ended = false;
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Done) { ended = true; continue; }
            if (!r.Owner.Object.ActiveInHierarchy) { r.Stop(); ended = true; continue; }
            if (r.IsDue(this)) r.Advance(this);
            if (r.Done) ended = true;
        }
        if (ended) routines.RemoveAll(static r => r.Done);

        // 4. Destroys.
        DestroyQueued();

        // 5. Scene load.
        if (pendingScene is int next) LoadSceneNow(next);
    }

    private void TakeInput()
    {
        BackPressed = backQueued;
        backQueued = false;
        PauseRequested = pauseQueued;
        pauseQueued = false;
        if (BackPressed) InputTaken?.Invoke("key Escape");
        if (PauseRequested) InputTaken?.Invoke("key P");
        takingInput = true;
        try
        {
            while (inputQueue.Count > 0) inputQueue.Dequeue()();
        }
        finally
        {
            takingInput = false;
        }
    }

    /// <summary>A button was pressed; a press that came as input (not one that game code made) is told.</summary>
    internal void NotePress(Button button)
    {
        if (takingInput) InputTaken?.Invoke("press " + button.Object.Name);
    }

    /// <summary>Sets the frame count and the game time, for a replay that goes on from a recorded run's
    /// own start: waits end at the same frames only when the clock reads the same.</summary>
    public void SetClock(long frame, double time)
    {
        Frame = frame;
        Time = time;
    }

    private void StepPaused()
    {
        TakeInput();
        for (int i = 0; i < updatingPaused.Count; i++)
        {
            var b = updatingPaused[i];
            if (b.started && b.Object.ActiveInHierarchy) b.RunPausedUpdate();
        }
        DestroyQueued();
    }

    private void DestroyQueued()
    {
        if (destroyQueue.Count == 0) return;
        var batch = destroyQueue.ToArray();
        destroyQueue.Clear();
        foreach (var o in batch) DestroyNow(o);
    }

    private void DestroyNow(SceneObject obj)
    {
        foreach (var o in obj.SelfAndDescendants().ToArray())
        {
            o.IsDestroyed = true;
            foreach (var c in o.Components)
            {
                if (c is Behaviour b) StopRoutines(b);
                if (c is AudioSource a) a.Stop();
            }
        }
        if (obj.Parent == null) roots.Remove(obj);
        obj.Detach();
        behaviours.RemoveAll(static b => b.Object.IsDestroyed);
        unstarted.RemoveAll(static b => b.Object.IsDestroyed);
        updating.RemoveAll(static b => b.Object.IsDestroyed);
        updatingPaused.RemoveAll(static b => b.Object.IsDestroyed);
        if (pendingWork.Count > 0) pendingWork.RemoveAll(static w => w is Component { Object.IsDestroyed: true });
        routines.RemoveAll(static r => r.Done);
    }
}
