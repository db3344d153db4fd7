using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Colour by the distance from a centre, 0 at the centre and 1 at <c>radius</c> (pixel coordinates).
/// Separate x and y radii give elliptical rings.</summary>
public sealed class RadialGradient(Vector2 centre, Vector2 radius, GradientStops stops) : Paint
{
    public override Rgba At(float x, float y)
    {
        float dx = (x - centre.X) / radius.X, dy = (y - centre.Y) / radius.Y;
        return stops.Sample(MathF.Sqrt(dx * dx + dy * dy));
    }
}
