using System.Numerics;

namespace Tavizo.Platform;

/// <summary>
/// The layout rectangle of a screen element, in canvas pixels. The anchor is a point of the parent's
/// rectangle ((0,0) bottom left, (1,1) top right); the anchored position is the offset, y up, from
/// that point to the element's pivot.
/// </summary>
public sealed class LayoutRect : Component
{
    public Vector2 Anchor { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    public float Scale { get; set; } = 1f;
    /// <summary>Turn in degrees, counter-clockwise; drawn by images only.</summary>
    public float Rotation { get; set; }

    /// <summary>The rectangle on the canvas: left, top, width, height, with y down from the canvas top.</summary>
    public CanvasRect CanvasRect
    {
        get
        {
            var parent = ParentRect;
            CanvasRect p = parent?.CanvasRect ?? new CanvasRect(0, 0, Engine.CanvasSize.X, Engine.CanvasSize.Y);
            float scale = WorldScale;
            float parentScale = parent?.WorldScale ?? 1f;
            // Anchor point in canvas coordinates (y down).
            float ax = p.X + Anchor.X * p.Width;
            float ay = p.Y + (1 - Anchor.Y) * p.Height;
            float px = ax + AnchoredPosition.X * parentScale;
            float py = ay - AnchoredPosition.Y * parentScale;
            float w = Size.X * scale, h = Size.Y * scale;
            return new CanvasRect(px - Pivot.X * w, py - (1 - Pivot.Y) * h, w, h);
        }
    }

    /// <summary>Product of the scales up the chain of screen elements.</summary>
    public float WorldScale => Scale * (ParentRect?.WorldScale ?? 1f);

    private LayoutRect? ParentRect
    {
        get
        {
            for (var o = Object.Parent; o != null; o = o.Parent)
            {
                var r = o.Get<LayoutRect>();
                if (r != null) return r;
            }
            return null;
        }
    }
}
