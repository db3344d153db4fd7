using System.Numerics;

namespace Tavizo.Platform;

/// <summary>A picture the hosts can draw. Its pixels are painted on first use and kept.</summary>
public sealed class Sprite
{
    private readonly Func<Bitmap> paint;
    private Bitmap? pixels;

    /// <param name="name">Stable name, for dumps and tests.</param>
    /// <param name="size">Size in world units when drawn by a sprite renderer.</param>
    /// <param name="paint">Paints the pixels; called at most once.</param>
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

    public Bitmap Pixels => pixels ??= paint();
    public bool IsPainted => pixels != null;

    public override string ToString() => Name;
}
