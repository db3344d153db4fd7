namespace Tavizo.Platform;

/// <summary>Game code attached to a scene object. The engine calls <see cref="Start"/> once, in the
/// first frame in which the object is active, before the first <see cref="Update"/>; then
/// <see cref="Update"/> every frame while the object is active.</summary>
public abstract class Behaviour : Component
{
    internal bool started;
    internal int order;
    /// <summary>Its type has an update of its own: the engine calls no empty one.</summary>
    internal readonly bool updates;
    internal readonly bool updatesPaused;
    /// <summary>Its type is marked <see cref="DrawingOnlyAttribute"/>.</summary>
    internal readonly bool drawingOnly;

    protected Behaviour()
    {
        (updates, updatesPaused, drawingOnly) = Overrides.GetOrAdd(GetType(), static t =>
            (Declares(t, nameof(Update)), Declares(t, nameof(PausedUpdate)), t.IsDefined(typeof(DrawingOnlyAttribute), inherit: true)));
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool, bool, bool)> Overrides = new();

    private static bool Declares(Type type, string method) =>
        type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)!.DeclaringType != typeof(Behaviour);

    public bool Started => started;

    protected virtual void Start() { }

    protected virtual void Update() { }

    /// <summary>Called instead of <see cref="Update"/> in a step taken while the game is paused; only the
    /// pause panel has anything to do then.</summary>
    protected virtual void PausedUpdate() { }

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunPausedUpdate() => PausedUpdate();

    /// <summary>Starts a timed routine on this object. It runs at once up to its first wait.</summary>
    public TimedRoutine StartRoutine(IEnumerator<Wait> body) => Engine.StartRoutine(this, body);

    /// <summary>Stops every routine that this behaviour started.</summary>
    public void StopAllRoutines() => Engine.StopRoutines(this);

    /// <summary>Another component on the same object.</summary>
    public T? Get<T>() where T : Component => Object.Get<T>();

    protected float DeltaTime => Engine.DeltaTime;

    protected IRandomSource Random => Engine.Random;
}
