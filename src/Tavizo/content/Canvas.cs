using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// A managed anti-aliased rasteriser. Paths are given in the painter's coordinates and mapped to pixels
/// by <see cref="Transform"/>; coverage is exact along each row and sampled on four sub-rows per pixel.
/// Colours are kept premultiplied while painting and handed out as straight alpha.
/// </summary>
public sealed class Canvas
{
    private const int SubRows = 4;
    // The pixels are kept in bands of rows, each made when something is first painted in it: a band
    // never painted reads as clear and costs nothing, so a layer or a sprite that covers part of its
    // canvas holds only the rows it uses. Bands of one width are all one length, for the scratch to reuse.
    private const int BandRows = 32;
    private float[]?[] bands;
    // Each clip mask covers only the box its path touches (within the outer clip); outside it nothing shows.
    private readonly Stack<ClipMask> clips = new();
    // The picture's own canvas keeps the buffers of its layers, to hand them all back when it is done.
    private readonly List<Canvas>? layers;

    /// <param name="detail">Painted pixels per pixel of the picture's full size: outlines and blurs, given
    /// in full-size pixels, are that much finer.</param>
    public Canvas(int width, int height, Matrix3x2 transform, float scale, float detail = 1f) : this(width, height, transform, scale, detail, layered: false)
    {
    }

    private Canvas(int width, int height, Matrix3x2 transform, float scale, float detail, bool layered)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Transform = transform;
        Scale = scale;
        Detail = detail;
        bands = new float[]?[(Height + BandRows - 1) / BandRows];
        if (!layered) layers = new List<Canvas>();
    }

    /// <summary>A canvas for a world sprite of w × h units, painted in units with y up and the origin at the pivot.</summary>
    /// <summary>A canvas for a world sprite of w × h units, painted in units with y up and the origin at the
    /// pivot, at <see cref="PaintDetail.WorldPixelsPerUnit"/>.</summary>
    public static Canvas ForWorld(float w, float h, Vector2 pivot)
    {
        float s = PaintDetail.WorldPixelsPerUnit;
        var t = new Matrix3x2(s, 0, 0, -s, pivot.X * w * s, (1 - pivot.Y) * h * s);
        return new Canvas((int)(w * s), (int)(h * s), t, s, s / Art.PixelsPerUnit);
    }

    /// <summary>A square screen icon of <paramref name="px"/> canvas pixels, painted in a unit square centred
    /// on the origin, y up, so icons share the world painters' shapes; at the paint detail.</summary>
    public static Canvas ForIcon(int px)
    {
        int n = PaintDetail.Pixels(px);
        return new(n, n, new Matrix3x2(n, 0, 0, -n, n / 2f, n / 2f), n, px > 0 ? n / (float)px : 1f);
    }

    /// <summary>A canvas for a screen sprite of w × h canvas pixels, painted in those pixels with y down,
    /// at the paint detail.</summary>
    public static Canvas ForScreen(int w, int h)
    {
        // Each way by what the rounded size makes it, so that the picture fills its pixels exactly.
        int pw = PaintDetail.Pixels(w), ph = PaintDetail.Pixels(h);
        float dx = w > 0 ? pw / (float)w : 1f, dy = h > 0 ? ph / (float)h : 1f;
        return new(pw, ph, Matrix3x2.CreateScale(dx, dy), (dx + dy) / 2, (dx + dy) / 2);
    }

    public int Width { get; }
    public int Height { get; }
    public Matrix3x2 Transform { get; }
    /// <summary>Pixels per painter unit.</summary>
    public float Scale { get; }
    /// <summary>Painted pixels per pixel of the picture's full size.</summary>
    public float Detail { get; }

    /// <summary>The outline width around characters and props, in painter units.</summary>
    public float Outline => Palette.OutlinePixels * Detail / Scale;

    public VectorPath Path() => new(Scale);

    /// <summary>A blank canvas of the same size and mapping, to paint on and then lay over this one. It
    /// lasts until this canvas's <see cref="ToBitmap"/>.</summary>
    public Canvas Layer()
    {
        var layer = new Canvas(Width, Height, Transform, Scale, Detail, layered: true);
        (layers ?? throw new InvalidOperationException("A layer has no layers of its own; make them from the canvas.")).Add(layer);
        return layer;
    }

    public Vector2 ToPixels(Vector2 p) => Vector2.Transform(p, Transform);

    public Vector2 FromPixels(Vector2 p)
    {
        Matrix3x2.Invert(Transform, out var inv);
        return Vector2.Transform(p, inv);
    }

    // ---- paints in painter coordinates ----

    public Paint Linear(Vector2 from, Vector2 to, params (float, Rgba)[] stops) =>
        new LinearGradient(ToPixels(from), ToPixels(to), new GradientStops(stops));

    public Paint Radial(Vector2 centre, float radius, params (float, Rgba)[] stops) =>
        Radial(centre, radius, radius, stops);

    public Paint Radial(Vector2 centre, float rx, float ry, params (float, Rgba)[] stops) =>
        new RadialGradient(ToPixels(centre), new Vector2(rx, ry) * Scale, new GradientStops(stops));

    // ---- drawing ----

    public void Fill(VectorPath path, Paint paint, float opacity = 1f, FillRule rule = FillRule.NonZero)
    {
        var sink = new CompositeSink(this, paint, opacity);
        Rasterise(path, rule, ref sink);
    }

    public void Stroke(VectorPath path, float width, Paint paint, float opacity = 1f) =>
        Fill(Stroked(path, width), paint, opacity);

    /// <summary>The cartoon way: a dark outline around the shape, then the shape itself.</summary>
    public void FillOutlined(VectorPath path, Paint paint, float outlineScale = 1f)
    {
        Fill(Stroked(path, 2 * Outline * outlineScale), Palette.Outline);
        Fill(path, paint);
    }

    // The pen's area of a stroke is filled at once and not kept, so every stroke on a thread reuses one path.
    [ThreadStatic] private static VectorPath? strokeScratch;

    private static VectorPath Stroked(VectorPath path, float width)
    {
        var pen = strokeScratch ??= new VectorPath();
        path.StrokeInto(pen, width);
        return pen;
    }

    /// <summary>Colours every pixel by a function of the painter coordinates, laid over what is there.</summary>
    public void Shade(Func<float, float, Rgba> colourAt)
    {
        Matrix3x2.Invert(Transform, out var inv);
        // Outside the clip's box nothing can show, so only its pixels are coloured.
        var clip = clips.Count > 0 ? clips.Peek() : null;
        int x0 = clip?.X0 ?? 0, y0 = clip?.Y0 ?? 0;
        int x1 = clip != null ? x0 + clip.W : Width, y1 = clip != null ? y0 + clip.H : Height;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), inv);
                Blend(y, Offset(x, y), colourAt(p.X, p.Y), ClipAt(x, y));
            }
    }

    /// <summary>Limits the following drawing to the inside of <paramref name="path"/> (within any outer clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(VectorPath path)
    {
        var outer = clips.Count > 0 ? clips.Peek() : null;
        var edges = RasterScratch.Edges;
        Edges(path, edges, out int bx0, out int bx1, out int by0, out int by1);
        if (outer != null)
        {
            bx0 = Math.Max(bx0, outer.X0); bx1 = Math.Min(bx1, outer.X0 + outer.W);
            by0 = Math.Max(by0, outer.Y0); by1 = Math.Min(by1, outer.Y0 + outer.H);
        }
        if (edges.Count == 0 || bx0 >= bx1 || by0 >= by1)
        {
            clips.Push(new ClipMask([], 0, 0, 0, 0));
            return;
        }
        var mask = new ClipMask(CanvasScratch.Rent((bx1 - bx0) * (by1 - by0)), bx0, by0, bx1 - bx0, by1 - by0);
        var sink = new MaskSink(mask);
        Rasterise(path, FillRule.NonZero, ref sink);
        if (outer != null)
            for (int y = 0; y < mask.H; y++)
                for (int x = 0; x < mask.W; x++)
                    mask.Mask[y * mask.W + x] *= outer.At(mask.X0 + x, mask.Y0 + y);
        clips.Push(mask);
    }

    public void PopClip() => CanvasScratch.Return(clips.Pop().Mask);

    /// <summary>Lays <paramref name="layer"/> over this canvas.</summary>
    public void Draw(Canvas layer, float opacity = 1f)
    {
        if (layer.Width != Width || layer.Height != Height) throw new ArgumentException("Layers must match the canvas size.", nameof(layer));
        for (int y = 0; y < Height; y++)
        {
            // A band the layer never painted is clear there and changes nothing.
            var from = layer.BandAt(y);
            if (from == null) continue;
            float[]? to = null;
            for (int x = 0; x < Width; x++)
            {
                int k = Offset(x, y);
                float clip = ClipAt(x, y);
                float a = from[k + 3] * opacity * clip;
                if (a <= 0) continue;
                var px = to ??= Band(y);
                float f = opacity * clip;
                float keep = 1 - a;
                px[k] = from[k] * f + px[k] * keep;
                px[k + 1] = from[k + 1] * f + px[k + 1] * keep;
                px[k + 2] = from[k + 2] * f + px[k + 2] * keep;
                px[k + 3] = a + px[k + 3] * keep;
            }
        }
    }

    /// <summary>Softens the painted part of the canvas: two box passes each way, close to a Gaussian of the
    /// given radius in full-size pixels.</summary>
    public void Blur(int radius)
    {
        if (radius <= 0) return;
        radius = Math.Max(1, (int)MathF.Round(radius * Detail));
        // Only the painted area and a margin of the radius can change.
        int x0 = Width, x1 = -1, y0 = Height, y1 = -1;
        for (int y = 0; y < Height; y++)
        {
            var band = BandAt(y);
            if (band == null) continue;
            for (int x = 0; x < Width; x++)
                if (band[Offset(x, y) + 3] > 0)
                {
                    if (x < x0) x0 = x; if (x > x1) x1 = x;
                    if (y < y0) y0 = y; if (y > y1) y1 = y;
                }
        }
        if (x1 < 0) return;
        int m = radius * 2;
        x0 = Math.Max(0, x0 - m); x1 = Math.Min(Width - 1, x1 + m);
        y0 = Math.Max(0, y0 - m); y1 = Math.Min(Height - 1, y1 + m);
        for (int pass = 0; pass < 2; pass++)
        {
            BlurRows(radius, x0, x1, y0, y1);
            BlurColumns(radius, x0, x1, y0, y1);
        }
    }

    private void BlurRows(int r, int x0, int x1, int y0, int y1)
    {
        int len = x1 - x0 + 1;
        var line = RasterScratch.Line(len * 4);
        float inv = 1f / (2 * r + 1);
        for (int y = y0; y <= y1; y++)
        {
            var px = Band(y);
            int row = Offset(x0, y);
            Array.Copy(px, row, line, 0, len * 4);
            for (int ch = 0; ch < 4; ch++)
            {
                float sum = 0;
                for (int i = 0; i <= r && i < len; i++) sum += line[i * 4 + ch];
                for (int i = 0; i < len; i++)
                {
                    px[row + i * 4 + ch] = sum * inv;
                    int add = i + r + 1, drop = i - r;
                    if (add < len) sum += line[add * 4 + ch];
                    if (drop >= 0) sum -= line[drop * 4 + ch];
                }
            }
        }
    }

    private void BlurColumns(int r, int x0, int x1, int y0, int y1)
    {
        // Row by row with a running sum per column, so memory is read in order.
        int w = (x1 - x0 + 1) * 4, rows = y1 - y0 + 1;
        var src = CanvasScratch.Rent(w * rows);
        for (int y = 0; y < rows; y++)
            if (BandAt(y0 + y) is { } band) Array.Copy(band, Offset(x0, y0 + y), src, y * w, w);
        var sum = RasterScratch.Sums(w);
        Array.Clear(sum, 0, w);
        float inv = 1f / (2 * r + 1);
        for (int y = 0; y <= r && y < rows; y++)
            for (int k = 0; k < w; k++) sum[k] += src[y * w + k];
        for (int y = 0; y < rows; y++)
        {
            var px = Band(y0 + y);
            int dst = Offset(x0, y0 + y);
            int add = y + r + 1, drop = y - r;
            for (int k = 0; k < w; k++)
            {
                px[dst + k] = sum[k] * inv;
                if (add < rows) sum[k] += src[add * w + k];
                if (drop >= 0) sum[k] -= src[drop * w + k];
            }
        }
        CanvasScratch.Return(src);
    }

    /// <summary>The alpha coverage at a pixel, 0..1, for tests and compositing checks.</summary>
    public float AlphaAt(int x, int y) => BandAt(y) is { } band ? band[Offset(x, y) + 3] : 0f;

    /// <summary>The painted picture. On the picture's own canvas (not a layer) this ends the painting:
    /// its buffers and its layers' go back for the next picture, and the canvas can be used no more.</summary>
    public Bitmap ToBitmap()
    {
        var b = Pixels();
        if (layers == null) return b;
        foreach (var layer in layers) layer.Finish();
        layers.Clear();
        Finish();
        return b;
    }

    private void Finish()
    {
        foreach (var band in bands)
            if (band != null) CanvasScratch.Return(band);
        while (clips.Count > 0) CanvasScratch.Return(clips.Pop().Mask);
        bands = [];
    }

    private Bitmap Pixels()
    {
        var b = new Bitmap(Width, Height);
        var o = b.Pixels;
        for (int y = 0; y < Height; y++)
        {
            var px = BandAt(y);
            if (px == null) continue;
            for (int x = 0; x < Width; x++)
            {
                int k = Offset(x, y), i = (y * Width + x) * 4;
                float a = Math.Clamp(px[k + 3], 0, 1);
                if (a <= 0) continue;
                o[i] = ToByte(px[k] / a);
                o[i + 1] = ToByte(px[k + 1] / a);
                o[i + 2] = ToByte(px[k + 2] / a);
                o[i + 3] = ToByte(a);
            }
        }
        return b;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private float ClipAt(int x, int y) => clips.Count == 0 ? 1f : clips.Peek().At(x, y);

    private sealed class ClipMask(float[] mask, int x0, int y0, int w, int h)
    {
        public readonly float[] Mask = mask;
        public readonly int X0 = x0, Y0 = y0, W = w, H = h;

        public float At(int x, int y)
        {
            x -= X0; y -= Y0;
            return (uint)x < (uint)W && (uint)y < (uint)H ? Mask[y * W + x] : 0f;
        }
    }

    /// <summary>The band holding row <paramref name="y"/>, or null while nothing has been painted in it.</summary>
    private float[]? BandAt(int y) => bands[y / BandRows];

    /// <summary>The band holding row <paramref name="y"/>, made clear if it is not there yet.</summary>
    private float[] Band(int y) => bands[y / BandRows] ??= CanvasScratch.Rent(Width * BandRows * 4);

    /// <summary>Where pixel (x, y) starts in its band.</summary>
    private int Offset(int x, int y) => ((y % BandRows) * Width + x) * 4;

    private void Blend(int y, int k, Rgba c, float coverage)
    {
        float a = c.A * coverage;
        if (a <= 0) return;
        Mix(Band(y), k, c, a);
    }

    /// <summary>Lays colour <paramref name="c"/> at alpha <paramref name="a"/> (its own alpha times the coverage) over pixel <paramref name="k"/>.</summary>
    private static void Mix(float[] px, int k, Rgba c, float a)
    {
        float keep = 1 - a;
        px[k] = c.R * a + px[k] * keep;
        px[k + 1] = c.G * a + px[k + 1] * keep;
        px[k + 2] = c.B * a + px[k + 2] * keep;
        px[k + 3] = a + px[k + 3] * keep;
    }

    // ---- scan conversion ----

    private interface ICoverageSink
    {
        void Row(int y, int x0, float[] coverage, int count);
    }

    private readonly struct CompositeSink(Canvas canvas, Paint paint, float opacity) : ICoverageSink
    {
        public void Row(int y, int x0, float[] coverage, int count)
        {
            var solid = paint as SolidPaint;
            var clip = canvas.clips.Count > 0 ? canvas.clips.Peek() : null;
            int row = canvas.Offset(x0, y);
            float[]? px = null;
            for (int i = 0; i < count; i++)
            {
                float c = coverage[i];
                if (c <= 0.0005f) continue;
                int x = x0 + i;
                var colour = solid != null ? solid.Colour : paint.At(x + 0.5f, y + 0.5f);
                float a = colour.A * (MathF.Min(c, 1f) * opacity * (clip == null ? 1f : clip.At(x, y)));
                if (a <= 0) continue;
                Mix(px ??= canvas.Band(y), row + i * 4, colour, a);
            }
        }
    }

    private readonly struct MaskSink(ClipMask mask) : ICoverageSink
    {
        public void Row(int y, int x0, float[] coverage, int count)
        {
            // The path's rows and columns beyond the mask's box lie outside the outer clip.
            if ((uint)(y - mask.Y0) >= (uint)mask.H) return;
            int from = Math.Max(x0, mask.X0), to = Math.Min(x0 + count, mask.X0 + mask.W);
            int row = (y - mask.Y0) * mask.W - mask.X0;
            for (int x = from; x < to; x++) mask.Mask[row + x] = MathF.Min(coverage[x - x0], 1f);
        }
    }

    private struct Edge
    {
        public float X0, Y0, Y1, Slope;
        public int Dir;
    }

    // The rasteriser's working arrays, kept per thread so that a fill makes no garbage once they have grown.
    private static class RasterScratch
    {
        [ThreadStatic] private static List<Edge>? edges;
        [ThreadStatic] private static float[]? coverage, xs, line, sums;
        [ThreadStatic] private static int[]? active, dirs;

        public static List<Edge> Edges => edges ??= new List<Edge>();

        public static float[] Coverage(int length) => Grown(ref coverage, length);
        public static float[] Xs(int length) => Grown(ref xs, length);
        public static int[] Active(int length) => Grown(ref active, length);
        public static int[] Dirs(int length) => Grown(ref dirs, length);
        public static float[] Line(int length) => Grown(ref line, length);
        public static float[] Sums(int length) => Grown(ref sums, length);

        private static T[] Grown<T>(ref T[]? array, int length)
        {
            if (array == null || array.Length < length) array = new T[Math.Max(length, (array?.Length ?? 0) * 2)];
            return array;
        }
    }

    /// <summary>The path's edges in pixels, and the box of pixels it can touch (empty when it touches none).</summary>
    private void Edges(VectorPath path, List<Edge> edges, out int bx0, out int bx1, out int by0, out int by1)
    {
        edges.Clear();
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int c = 0; c < path.ContourCount; c++)
        {
            var contour = path.Points(c);
            if (contour.Length < 2) continue;
            for (int i = 0; i < contour.Length; i++)
            {
                // Every contour is filled as closed, whether or not it was closed explicitly.
                var a = ToPixels(contour[i]);
                var b = ToPixels(contour[(i + 1) % contour.Length]);
                minX = MathF.Min(minX, a.X); maxX = MathF.Max(maxX, a.X);
                minY = MathF.Min(minY, a.Y); maxY = MathF.Max(maxY, a.Y);
                if (a.Y == b.Y || float.IsNaN(a.Y) || float.IsNaN(b.Y)) continue;
                int dir = 1;
                if (a.Y > b.Y) { (a, b) = (b, a); dir = -1; }
                edges.Add(new Edge { X0 = a.X, Y0 = a.Y, Y1 = b.Y, Slope = (b.X - a.X) / (b.Y - a.Y), Dir = dir });
            }
        }
        bx0 = bx1 = by0 = by1 = 0;
        if (edges.Count == 0) return;
        bx0 = Math.Max(0, (int)MathF.Floor(minX)); bx1 = Math.Min(Width, (int)MathF.Ceiling(maxX) + 1);
        by0 = Math.Max(0, (int)MathF.Floor(minY)); by1 = Math.Min(Height, (int)MathF.Ceiling(maxY) + 1);
    }

    private void Rasterise<TSink>(VectorPath path, FillRule rule, ref TSink sink) where TSink : ICoverageSink
    {
        var edges = RasterScratch.Edges;
        Edges(path, edges, out int bx0, out int bx1, out int by0, out int by1);
        if (edges.Count == 0) return;
        if (bx0 >= bx1 || by0 >= by1) return;
        edges.Sort(byTop);

        int bw = bx1 - bx0;
        var coverage = RasterScratch.Coverage(bw + 1);
        var active = RasterScratch.Active(edges.Count);
        int activeCount = 0;
        var xs = RasterScratch.Xs(edges.Count);
        var dirs = RasterScratch.Dirs(edges.Count);
        int next = 0;
        const float weight = 1f / SubRows;
        for (int y = by0; y < by1; y++)
        {
            Array.Clear(coverage, 0, bw + 1);
            bool any = false;
            for (int s = 0; s < SubRows; s++)
            {
                float sy = y + (s + 0.5f) / SubRows;
                while (next < edges.Count && edges[next].Y0 <= sy) active[activeCount++] = next++;
                int n = 0, kept = 0;
                for (int k = 0; k < activeCount; k++)
                {
                    var ed = edges[active[k]];
                    if (ed.Y1 <= sy) continue;
                    active[kept++] = active[k];
                    // Insertion into the sorted crossings; rows cross few edges.
                    float x = ed.X0 + (sy - ed.Y0) * ed.Slope;
                    int j = n++;
                    while (j > 0 && xs[j - 1] > x) { xs[j] = xs[j - 1]; dirs[j] = dirs[j - 1]; j--; }
                    xs[j] = x; dirs[j] = ed.Dir;
                }
                activeCount = kept;
                if (n < 2) continue;
                int winding = 0;
                for (int i = 0; i < n - 1; i++)
                {
                    winding += dirs[i];
                    bool inside = rule == FillRule.NonZero ? winding != 0 : (winding & 1) != 0;
                    if (!inside) continue;
                    AddSpan(coverage, xs[i] - bx0, xs[i + 1] - bx0, bw, weight);
                    any = true;
                }
            }
            if (any) sink.Row(y, bx0, coverage, bw);
            if (next >= edges.Count && activeCount == 0) break;
        }
    }

    private static readonly Comparison<Edge> byTop = (p, q) => p.Y0.CompareTo(q.Y0);

    private static void AddSpan(float[] cov, float a, float b, int width, float weight)
    {
        a = Math.Clamp(a, 0, width);
        b = Math.Clamp(b, 0, width);
        if (b <= a) return;
        int ia = (int)a, ib = (int)b;
        if (ia == ib)
        {
            if (ia < width) cov[ia] += (b - a) * weight;
            return;
        }
        cov[ia] += (ia + 1 - a) * weight;
        for (int i = ia + 1; i < ib; i++) cov[i] += weight;
        if (ib < width) cov[ib] += (b - ib) * weight;
    }
}
