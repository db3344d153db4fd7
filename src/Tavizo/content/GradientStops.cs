/*
 * Looks up a colour at a position along a list of stops. The constructor sorts the stops into two
 * arrays that share an index, and Sample relies on that order.
 */
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Colours along 0..1, interpolated linearly; positions outside clamp to the ends.</summary>
public sealed class GradientStops
{
    private readonly float[] at;
    private readonly Rgba[] colours;

    public GradientStops(params (float At, Rgba Colour)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("A gradient needs at least one colour.", nameof(stops));
        // OrderBy is stable, so stops at equal positions keep the order given and form a hard
        // edge.
        var sorted = stops.OrderBy(s => s.At).ToArray();
        at = sorted.Select(s => s.At).ToArray();
        colours = sorted.Select(s => s.Colour).ToArray();
    }

    public GradientStops(Rgba from, Rgba to) : this((0f, from), (1f, to)) { }

    public Rgba Sample(float t)
    {
        if (t <= at[0]) return colours[0];
        int last = at.Length - 1;
        if (t >= at[last]) return colours[last];
        // With stops at 0, 0.45 and 1, t = 0.6 ends at i = 2 and blends 0.15 / 0.55, about 27%,
        // towards the last colour. The two returns above guarantee that the search ends inside the
        // array.
        int i = 1;
        while (at[i] < t) i++;
        float span = at[i] - at[i - 1];
        return Rgba.Lerp(colours[i - 1], colours[i], span <= 0 ? 1 : (t - at[i - 1]) / span);
    }
}
