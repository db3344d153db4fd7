using System.Numerics;

namespace Tavizo.Platform;

/// <summary>An object of a scene: a place in the hierarchy, a transform, and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private readonly List<SceneObject> children = new();
    private bool activeSelf;

    internal SceneObject(Engine engine, string name, SceneObject? parent, bool active, long sequence)
    {
        Engine = engine;
        Name = name;
        activeSelf = active;
        Sequence = sequence;
        Parent = parent;
        parent?.children.Add(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public SceneObject? Parent { get; private set; }
    public ListView<SceneObject> Children => new(children);
    public ListView<Component> Components => new(components);

    /// <summary>Creation order; draw order among equals.</summary>
    public long Sequence { get; }

    /// <summary>Position relative to the parent (world units; for screen elements see <see cref="LayoutRect"/>).</summary>
    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Turn about the z axis, in degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool IsDestroyed
    {
        get => destroyed;
        internal set
        {
            if (destroyed == value) return;
            destroyed = value;
            Engine.HierarchyChanged();
        }
    }
    private bool destroyed;
    internal bool DestroyRequested { get; set; }
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>Active itself, not destroyed, and so is every parent. Asked many times a frame (each
    /// behaviour's update, each routine, each button), it is worked out again only after a change
    /// anywhere in the world's activity: an object switched on or off, destroyed or taken from its parent.</summary>
    public bool ActiveInHierarchy
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        get
        {
            // The engine's count of changes and the answer in one word, so that a reader never pairs
            // one with the other's old value.
            long stamp = activeStamp;
            return stamp >> 1 == Engine.HierarchyChanges ? (stamp & 1) != 0 : WorkOutActive();
        }
    }
    private long activeStamp = -1;

    private bool WorkOutActive()
    {
        long changes = Engine.HierarchyChanges;
        bool active = activeSelf && !destroyed && (Parent == null || Parent.ActiveInHierarchy);
        activeStamp = changes << 1 | (active ? 1L : 0L);
        return active;
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active) return;
        activeSelf = active;
        Engine.HierarchyChanged();
    }

    /// <summary>World position: the parents' turns and scales apply to the local position.</summary>
    public Vector3 Position
    {
        get => Parent == null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Scale in the world (product of the chain).</summary>
    public Vector3 WorldScale => Parent == null ? LocalScale : Parent.WorldScale * LocalScale;

    /// <summary>Turn in the world, degrees.</summary>
    public float WorldRotation => (Parent?.WorldRotation ?? 0) + LocalRotation;

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LocalScale;
        var (s, c) = Turn.SinCos(LocalRotation);
        var turned = new Vector3(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c, scaled.Z);
        var p = LocalPosition + turned;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= LocalPosition;
        var (s, c) = Turn.SinCos(-LocalRotation);
        var turned = new Vector3(p.X * c - p.Y * s, p.X * s + p.Y * c, p.Z);
        return new Vector3(
            LocalScale.X == 0 ? 0 : turned.X / LocalScale.X,
            LocalScale.Y == 0 ? 0 : turned.Y / LocalScale.Y,
            LocalScale.Z == 0 ? 0 : turned.Z / LocalScale.Z);
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        component.Object = this;
        components.Add(component);
        if (component is Behaviour b) Engine.Register(b);
        if (component is IPendingWork work) Engine.AddPendingWork(work);
        component.OnAttached();
        return component;
    }

    public T? Get<T>() where T : Component
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T Require<T>() where T : Component =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    public IEnumerable<T> GetAll<T>() where T : Component => components.OfType<T>();

    /// <summary>This object and every descendant, depth first, parents before children.</summary>
    public TreeWalk SelfAndDescendants() => new(this);

    /// <summary>The first descendant (or this) with the given name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in SelfAndDescendants())
            if (o.Name == name) return o;
        return null;
    }

    internal void Detach()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Engine.HierarchyChanged();
    }

    public override string ToString() => Name;
}
