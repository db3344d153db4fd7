using System.Numerics;
using System.Runtime.InteropServices;

namespace Tavizo.Content;

/// <summary>
/// Outlines to fill, kept as flattened contours in the painter's own coordinates. Curves are split
/// finely enough for the canvas scale they were made for (<see cref="Scale"/> pixels per unit), so
/// a curve never shows facets at the size it is painted.
/// </summary>
public sealed class VectorPath
{
    // Every contour's points one after another, and where each contour starts: a stroke makes a
    // contour for each segment and each joint, and one list for all of them makes no garbage apiece.
    private readonly List<Vector2> points = new();
    private readonly List<int> starts = new();
    private readonly List<bool> closed = new();
    // Whether the last contour is still being drawn (lines go on from its last point).
    private bool drawing;
    private ContourList? contours;

    public VectorPath(float scale = 1f) => Scale = scale;

    public float Scale { get; }
    public IReadOnlyList<IReadOnlyList<Vector2>> Contours => contours ??= new ContourList(this);
    public bool IsClosed(int contour) => closed[contour];

    internal int ContourCount => starts.Count;

    /// <summary>The points of one contour, valid until the path changes.</summary>
    internal ReadOnlySpan<Vector2> Points(int contour) => CollectionsMarshal.AsSpan(points).Slice(starts[contour], CountOf(contour));

    private int CountOf(int contour) => (contour + 1 < starts.Count ? starts[contour + 1] : points.Count) - starts[contour];

    private Vector2 Last => drawing ? points[^1] : Vector2.Zero;

    public VectorPath MoveTo(Vector2 p)
    {
        starts.Add(points.Count);
        points.Add(p);
        closed.Add(false);
        drawing = true;
        return this;
    }

    public VectorPath MoveTo(float x, float y) => MoveTo(new Vector2(x, y));

    public VectorPath LineTo(Vector2 p)
    {
        if (!drawing) return MoveTo(p);
        points.Add(p);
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
        if (drawing) closed[^1] = true;
        drawing = false;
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
        int count = other.ContourCount;
        for (int i = 0; i < count; i++)
        {
            int from = other.starts[i], n = other.CountOf(i);
            starts.Add(points.Count);
            for (int k = 0; k < n; k++) points.Add(other.points[from + k]);
            closed.Add(other.closed[i]);
        }
        drawing = false;
        return this;
    }

    /// <summary>
    /// The area a pen of the given width covers along every contour, with round joins and caps,
    /// as pieces that all wind the same way so that a non-zero fill paints their union.
    /// </summary>
    public VectorPath Stroked(float width)
    {
        var result = new VectorPath(Scale);
        StrokeInto(result, width);
        return result;
    }

    /// <summary><see cref="Stroked"/> into a path of the caller's, emptied first, so that a canvas can
    /// stroke into the same scratch path every time.</summary>
    internal void StrokeInto(VectorPath result, float width)
    {
        result.Clear();
        float hw = width / 2;
        if (hw <= 0) return;
        int discSteps = Math.Clamp((int)MathF.Ceiling(MathF.Tau * hw * Scale / 2.5f), 8, 64);
        int pieces = 0, total = 0;
        for (int c = 0; c < starts.Count; c++)
        {
            int count = CountOf(c);
            pieces += 2 * count;
            total += count * (4 + discSteps);
        }
        result.starts.EnsureCapacity(pieces);
        result.closed.EnsureCapacity(pieces);
        result.points.EnsureCapacity(total);
        Span<Vector2> quad = stackalloc Vector2[4];
        for (int c = 0; c < starts.Count; c++)
        {
            int from = starts[c], count = CountOf(c);
            int segments = closed[c] ? count : count - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = points[from + i];
                var b = points[from + (i + 1) % count];
                var d = b - a;
                float len = d.Length();
                if (len < 1e-6f) continue;
                var n = new Vector2(-d.Y, d.X) / len * hw;
                quad[0] = a + n; quad[1] = b + n; quad[2] = b - n; quad[3] = a - n;
                result.Oriented(quad);
            }
            for (int i = 0; i < count; i++) result.Disc(points[from + i], hw, discSteps);
        }
    }

    private void Clear()
    {
        points.Clear();
        starts.Clear();
        closed.Clear();
        drawing = false;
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
    private void Oriented(Span<Vector2> pts)
    {
        float area = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var p = pts[i]; var q = pts[(i + 1) % pts.Length];
            area += p.X * q.Y - q.X * p.Y;
        }
        if (area < 0) pts.Reverse();
        MoveTo(pts[0]);
        for (int i = 1; i < pts.Length; i++) LineTo(pts[i]);
        Close();
    }

    /// <summary>The contours as lists, for painters that walk a path's points.</summary>
    private sealed class ContourList(VectorPath path) : IReadOnlyList<IReadOnlyList<Vector2>>
    {
        public int Count => path.starts.Count;
        public IReadOnlyList<Vector2> this[int index] =>
            (uint)index < (uint)Count ? new Contour(path, path.starts[index], path.CountOf(index)) : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<IReadOnlyList<Vector2>> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private sealed class Contour(VectorPath path, int from, int count) : IReadOnlyList<Vector2>
    {
        public int Count => count;
        public Vector2 this[int index] => (uint)index < (uint)count ? path.points[from + index] : throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<Vector2> GetEnumerator()
        {
            for (int i = 0; i < count; i++) yield return path.points[from + i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
