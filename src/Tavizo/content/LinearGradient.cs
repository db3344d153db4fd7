using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Colour by the position along the line from <c>from</c> to <c>to</c> (pixel coordinates).</summary>
public sealed class LinearGradient : Paint
{
    private readonly Vector2 from, axis;
    private readonly GradientStops stops;

    public LinearGradient(Vector2 from, Vector2 to, GradientStops stops)
    {
        this.from = from;
        var d = to - from;
        float len2 = d.LengthSquared();
        axis = len2 > 0 ? d / len2 : Vector2.Zero;
        this.stops = stops;
    }

    public override Rgba At(float x, float y) => stops.Sample(Vector2.Dot(new Vector2(x, y) - from, axis));
}
