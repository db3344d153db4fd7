using System.Numerics;

namespace Tavizo.Platform;

/// <summary>A picture the hosts can draw. Its pixels are painted on first use and kept until a host
/// that has copied them elsewhere (a texture) lets them go.</summary>
public sealed class Sprite
{
    private readonly Func<Bitmap> paint;
    private readonly object gate = new();
    private Bitmap? pixels;

    /// <summary>A sprite around pixels from anywhere (a download, a decoded file): never kept on disk.</summary>
    /// <param name="name">Stable name, for dumps and tests.</param>
    /// <param name="size">Size in world units when drawn by a sprite renderer.</param>
    /// <param name="paint">Paints the pixels; called once, and again only after <see cref="Release"/>.</param>
    public Sprite(string name, Vector2 size, Func<Bitmap> paint, Vector2? pivot = null)
        : this(name, size, paint, pivot, keptAs: null)
    {
    }

    private Sprite(string name, Vector2 size, Func<Bitmap> paint, Vector2? pivot, string? keptAs)
    {
        Name = name;
        Size = size;
        this.paint = paint;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        KeptAs = keptAs;
    }

    /// <summary>
    /// A picture painted by the game's own code, the same in every run of one build at one paint detail,
    /// which the keeper of painted pictures (when there is one) loads from disk rather than painting again.
    /// </summary>
    /// <param name="keptAs">The name it is kept under: one picture only ever has it, across all the caches of painted pictures.</param>
    public static Sprite Painted(string name, string keptAs, Vector2 size, Func<Bitmap> paint, Vector2? pivot = null) =>
        new(name, size, paint, pivot, keptAs);

    /// <summary>The keeper of painted pictures in force, asked at each use (it may differ from one thread to
    /// another); by default there is none, and every picture is painted.</summary>
    public static Func<IPictureKeeper?> Keeper
    {
        get => Volatile.Read(ref keeper);
        set => Volatile.Write(ref keeper, value);
    }
    private static Func<IPictureKeeper?> keeper = static () => null;

    public string Name { get; }
    public Vector2 Size { get; }
    /// <summary>The point of the picture that sits on the object's position: (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 Pivot { get; }
    /// <summary>The name the keeper keeps it under; null for pictures that are never kept.</summary>
    public string? KeptAs { get; }

    /// <summary>The pixels, painted now if they are not yet; a second thread asking meanwhile waits for them.</summary>
    public Bitmap Pixels
    {
        get
        {
            if (pixels is { } painted) return painted;
            lock (gate)
                return pixels ??= KeptAs != null && Keeper() is { } store ? store.LoadOrPaint(KeptAs, paint) : paint();
        }
    }

    public bool IsPainted => pixels != null;

    /// <summary>Whether the keeper has this picture on disk, to be loaded in a moment rather than painted.</summary>
    public bool IsOnDisk => KeptAs != null && Keeper() is { } store && store.Has(KeptAs);

    /// <summary>Lets the pixels go; the next use paints them again.</summary>
    public void Release()
    {
        lock (gate) pixels = null;
    }

    public override string ToString() => Name;
}
