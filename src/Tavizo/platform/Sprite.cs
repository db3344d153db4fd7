using System.Numerics;

namespace Tavizo.Platform;

/// <summary>A picture the hosts can draw. Its pixels are painted on first use and kept until a host
/// that has copied them elsewhere (a texture) lets them go.</summary>
public sealed class Sprite
{
    private readonly Func<Bitmap> paint;
    private readonly object gate = new();
    private Bitmap? pixels;

    /// <param name="name">Stable name, for dumps and tests.</param>
    /// <param name="size">Size in world units when drawn by a sprite renderer.</param>
    /// <param name="paint">Paints the pixels; called once, and again only after <see cref="Release"/>.</param>
    public Sprite(string name, Vector2 size, Func<Bitmap> paint, Vector2? pivot = null)
    {
        Name = name;
        Size = size;
        this.paint = paint;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public string Name { get; }
    public Vector2 Size { get; }
    /// <summary>The point of the picture that sits on the object's position: (0,0) bottom left, (1,1) top right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pixels, painted now if they are not yet; a second thread asking meanwhile waits for them.</summary>
    public Bitmap Pixels
    {
        get
        {
            if (pixels is { } painted) return painted;
            lock (gate) return pixels ??= paint();
        }
    }

    public bool IsPainted => pixels != null;

    /// <summary>Lets the pixels go; the next use paints them again.</summary>
    public void Release()
    {
        lock (gate) pixels = null;
    }

    public override string ToString() => Name;
}
