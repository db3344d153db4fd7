using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>What a fill puts at a pixel: a colour per point of the canvas, in pixel coordinates.</summary>
public abstract class Paint
{
    public abstract Rgba At(float x, float y);

    public static implicit operator Paint(Rgba colour) => new SolidPaint(colour);
}
