using System.Numerics;

namespace Tavizo.Content;

/// <summary>
/// Outlines to fill, kept as flattened contours in the painter's own coordinates. Curves are split
/// finely enough for the canvas scale they were made for (<see cref="Scale"/> pixels per unit), so
/// a curve never shows facets at the size it is painted.
/// </summary>
public sealed class VectorPath
{
    private readonly List<List<Vector2>> contours = new();
    private readonly List<bool> closed = new();
    private List<Vector2>? current;

    public VectorPath(float scale = 1f) => Scale = scale;

    public float Scale { get; }
    public IReadOnlyList<IReadOnlyList<Vector2>> Contours => contours;
    public bool IsClosed(int contour) => closed[contour];

    private Vector2 Last => current is { Count: > 0 } ? current[^1] : Vector2.Zero;

    public VectorPath MoveTo(Vector2 p)
    {
        current = new List<Vector2> { p };
        contours.Add(current);
        closed.Add(false);
        return this;
    }

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        if (current == null) return MoveTo(p);
        current.Add(p);
        return this;
    }

    public VectorPath LineTo(float x, float y) => LineTo(new Vector2(x, y));

    public VectorPath QuadTo(Vector2 c, Vector2 p)
    {
        var a = Last;
        int n = Steps((c - a).Length() + (p - c).Length());
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            LineTo(u * u * a + 2 * u * t * c + t * t * p);
        }
        return this;
    }

    public VectorPath CubicTo(Vector2 c1, Vector2 c2, Vector2 p)
    {
        var a = Last;
        int n = Steps((c1 - a).Length() + (c2 - c1).Length() + (p - c2).Length());
        for (int i = 1; i <= n; i++)
        {
            float t = (float)i / n, u = 1 - t;
            LineTo(u * u * u * a + 3 * u * u * t * c1 + 3 * u * t * t * c2 + t * t * t * p);
        }
        return this;
    }

    public VectorPath Close()
    {
        if (current != null) closed[^1] = true;
        current = null;
        return this;
    }

    private int Steps(float length) => Math.Clamp((int)MathF.Ceiling(length * Scale / 3f), 2, 96);

    // ---- whole shapes, each a closed contour ----

    public VectorPath Polygon(params Vector2[] points)
    {
        if (points.Length == 0) return this;
        MoveTo(points[0]);
        for (int i = 1; i < points.Length; i++) LineTo(points[i]);
        return Close();
    }

    public VectorPath Ellipse(Vector2 centre, float rx, float ry, float rotation = 0f)
    {
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Tau * MathF.Max(rx, ry) * Scale / 3f), 12, 180);
        float cr = MathF.Cos(rotation), sr = MathF.Sin(rotation);
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            float x = MathF.Cos(a) * rx, y = MathF.Sin(a) * ry;
            var p = centre + new Vector2(x * cr - y * sr, x * sr + y * cr);
            if (i == 0) MoveTo(p); else LineTo(p);
        }
        return Close();
    }

    public VectorPath Circle(Vector2 centre, float r) => Ellipse(centre, r, r);

    /// <summary>A rectangle from corner (x, y) spanning w × h, corners rounded by <paramref name="r"/>.</summary>
    public VectorPath RoundRect(float x, float y, float w, float h, float r)
    {
        if (w < 0) { x += w; w = -w; }
        if (h < 0) { y += h; h = -h; }
        r = MathF.Max(0, MathF.Min(r, MathF.Min(w, h) / 2));
        if (r * Scale < 0.5f) return Polygon(new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h));
        int n = Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 * r * Scale / 3f), 3, 48);
        var corners = new[] { new Vector2(x + w - r, y + r), new Vector2(x + w - r, y + h - r), new Vector2(x + r, y + h - r), new Vector2(x + r, y + r) };
        bool first = true;
        for (int c = 0; c < 4; c++)
        {
            float start = -MathF.PI / 2 + c * MathF.PI / 2;
            for (int i = 0; i <= n; i++)
            {
                float a = start + MathF.PI / 2 * i / n;
                var p = corners[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (first) { MoveTo(p); first = false; } else LineTo(p);
            }
        }
        return Close();
    }

    /// <summary>A star of <paramref name="points"/> tips; the first tip points along <paramref name="rotation"/> (radians).</summary>
    public VectorPath Star(Vector2 centre, float outer, float inner, int points, float rotation = MathF.PI / 2)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = rotation + MathF.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    /// <summary>Every contour of <paramref name="other"/> added to this path.</summary>
    public VectorPath Add(VectorPath other)
    {
        for (int i = 0; i < other.contours.Count; i++)
        {
            contours.Add(new List<Vector2>(other.contours[i]));
            closed.Add(other.closed[i]);
        }
        current = null;
        return this;
    }

    /// <summary>
    /// The area a pen of the given width covers along every contour, with round joins and caps,
    /// as pieces that all wind the same way so that a non-zero fill paints their union.
    /// </summary>
    public VectorPath Stroked(float width)
    {
        var result = new VectorPath(Scale);
        float hw = width / 2;
        if (hw <= 0) return result;
        int discSteps = Math.Clamp((int)MathF.Ceiling(MathF.Tau * hw * Scale / 2.5f), 8, 64);
        for (int c = 0; c < contours.Count; c++)
        {
            var pts = contours[c];
            int segments = closed[c] ? pts.Count : pts.Count - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Count];
                var d = b - a;
                float len = d.Length();
                if (len < 1e-6f) continue;
                var n = new Vector2(-d.Y, d.X) / len * hw;
                result.Oriented(a + n, b + n, b - n, a - n);
            }
            for (int i = 0; i < pts.Count; i++) result.Disc(pts[i], hw, discSteps);
        }
        return result;
    }

    private void Disc(Vector2 centre, float r, int n)
    {
        MoveTo(centre + new Vector2(r, 0));
        for (int i = 1; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            LineTo(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        Close();
    }

    // Every stroke piece winds counter-clockwise, like the discs above.
    private void Oriented(params Vector2[] pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (area < 0) Array.Reverse(pts);
        Polygon(pts);
    }
}
