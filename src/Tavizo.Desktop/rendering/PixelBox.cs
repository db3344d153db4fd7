namespace Tavizo.Desktop.Rendering;

/// <summary>A box of whole window pixels, y down; an empty one has no width or no height.</summary>
public readonly record struct PixelBox(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels that a box of fractional window pixels touches, and
    /// <paramref name="margin"/> more on each side.</summary>
    public static PixelBox Around(float x0, float y0, float x1, float y1, int margin)
    {
        int left = (int)MathF.Floor(x0) - margin, top = (int)MathF.Floor(y0) - margin;
        return new PixelBox(left, top, (int)MathF.Ceiling(x1) + margin - left, (int)MathF.Ceiling(y1) + margin - top);
    }

    public PixelBox Intersect(PixelBox other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        return new PixelBox(x, y, Math.Min(Right, other.Right) - x, Math.Min(Bottom, other.Bottom) - y);
    }

    public PixelBox Union(PixelBox other)
    {
        int x = Math.Min(X, other.X), y = Math.Min(Y, other.Y);
        return new PixelBox(x, y, Math.Max(Right, other.Right) - x, Math.Max(Bottom, other.Bottom) - y);
    }

    public bool Overlaps(PixelBox other) => !Intersect(other).IsEmpty;

    /// <summary>
    /// Turns boxes into boxes that do not overlap and cover at least the same pixels: any two that
    /// overlap become the one box around both, until none do. The few boxes of a frame's moving
    /// pictures are merged this way, so that no pixel is drawn twice. Empty boxes are dropped.
    /// </summary>
    public static void MergeOverlapping(List<PixelBox> boxes)
    {
        boxes.RemoveAll(b => b.IsEmpty);
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = 0; i < boxes.Count && !merged; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    if (!boxes[i].Overlaps(boxes[j])) continue;
                    boxes[i] = boxes[i].Union(boxes[j]);
                    boxes.RemoveAt(j);
                    merged = true;
                    break;
                }
        }
    }
}
