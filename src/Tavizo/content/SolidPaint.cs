/*
 * Gives the same colour at every point, ignoring the coordinates.
 */
using Tavizo.Platform;

namespace Tavizo.Content;

public sealed class SolidPaint(Rgba colour) : Paint
{
    public Rgba Colour { get; } = colour;
    public override Rgba At(float x, float y) => Colour;
}
