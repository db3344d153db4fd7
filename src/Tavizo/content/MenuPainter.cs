using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// Paints soft-edged shapes into a bitmap. Each shape is a signed distance in pixels (negative
/// inside), so edges come out smooth at any size without a rasteriser. Coordinates are pixels,
/// y down from the top left.
/// </summary>
public sealed class MenuPainter
{
    /// <summary>A picture of <paramref name="width"/> × <paramref name="height"/> canvas pixels, painted at
    /// the paint detail: shapes and colours are given in canvas pixels all the same.</summary>
    public MenuPainter(int width, int height)
    {
        W = Math.Max(1, width);
        H = Math.Max(1, height);
        Bitmap = new Bitmap(PaintDetail.Pixels(W), PaintDetail.Pixels(H));
        // Each way by what the rounded size makes it, so that the picture fills its pixels exactly.
        toX = Bitmap.Width / (float)W;
        toY = Bitmap.Height / (float)H;
        Detail = (toX + toY) / 2;
    }

    private readonly float toX, toY;

    public Bitmap Bitmap { get; }
    /// <summary>The picture's size in canvas pixels.</summary>
    public int W { get; }
    public int H { get; }
    /// <summary>Painted pixels per canvas pixel.</summary>
    public float Detail { get; }

    /// <summary>Fills where the distance is negative, blending over what is there.</summary>
    public MenuPainter Fill(Func<float, float, float> distance, Rgba colour) => Fill(distance, (_, _) => colour);

    public MenuPainter Fill(Func<float, float, float> distance, Func<float, float, Rgba> colour)
    {
        var px = Bitmap.Pixels;
        int bw = Bitmap.Width, bh = Bitmap.Height;
        // Distances are in canvas pixels; times this, in painted pixels.
        float d = Detail, invX = 1f / toX, invY = 1f / toY;
        // A distance changes by about one a pixel, so a tile whose centre lies far outside the shape has
        // no pixel in it and one far inside is covered whole; the margin allows distances that run half
        // as fast again. Big pictures are mostly such tiles.
        const float reach = Tile * 0.7072f * 1.5f + 0.5f;
        for (int ty = 0; ty < bh; ty += Tile)
            for (int tx = 0; tx < bw; tx += Tile)
            {
                bool whole = false;
                if (!Exhaustive)
                {
                    float centre = distance((tx + Tile / 2f) * invX, (ty + Tile / 2f) * invY) * d;
                    if (centre > reach) continue;
                    whole = centre < -reach;
                }
                for (int y = ty, y1 = Math.Min(bh, ty + Tile); y < y1; y++)
                    for (int x = tx, x1 = Math.Min(bw, tx + Tile); x < x1; x++)
                    {
                        float fx = (x + 0.5f) * invX, fy = (y + 0.5f) * invY;
                        float cover = whole ? 1f : Math.Clamp(0.5f - distance(fx, fy) * d, 0f, 1f);
                        if (cover <= 0) continue;
                        Blend(px, (y * bw + x) * 4, colour(fx, fy), cover);
                    }
            }
        return this;
    }

    private const int Tile = 8;

    /// <summary>Paints every pixel of every shape one by one, without skipping tiles; tests compare the two.</summary>
    [ThreadStatic] internal static bool Exhaustive;

    private static void Blend(byte[] px, int i, Rgba c, float cover)
    {
        float a = c.A * cover;
        if (a == 1f)
        {
            // What the general blend gives for an opaque colour, without its arithmetic.
            px[i] = Opaque(c.R);
            px[i + 1] = Opaque(c.G);
            px[i + 2] = Opaque(c.B);
            px[i + 3] = 255;
            return;
        }
        float da = px[i + 3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        px[i] = Mix(px[i], c.R, a, da, oa);
        px[i + 1] = Mix(px[i + 1], c.G, a, da, oa);
        px[i + 2] = Mix(px[i + 2], c.B, a, da, oa);
        px[i + 3] = (byte)Math.Round(oa * 255);
    }

    private static byte Opaque(float src) => (byte)Math.Round(Math.Clamp(src, 0f, 1f) * 255);

    private static byte Mix(byte dst, float src, float a, float da, float oa) =>
        (byte)Math.Round(Math.Clamp((src * a + dst / 255f * da * (1 - a)) / oa, 0f, 1f) * 255);

    /// <summary>A vertical gradient over the whole picture.</summary>
    public MenuPainter Gradient(Rgba top, Rgba bottom) => Fill((_, _) => -1, (_, y) => Rgba.Lerp(top, bottom, y / H));

    // ---- distances ----

    public static Func<float, float, float> Circle(float cx, float cy, float r) =>
        (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    public static Func<float, float, float> Ellipse(float cx, float cy, float rx, float ry) =>
        (x, y) =>
        {
            float nx = (x - cx) / rx, ny = (y - cy) / ry;
            return (MathF.Sqrt(nx * nx + ny * ny) - 1) * MathF.Min(rx, ry);
        };

    /// <summary>A box with rounded corners, given by its centre and half sizes.</summary>
    public static Func<float, float, float> RoundBox(float cx, float cy, float hw, float hh, float radius) =>
        (x, y) =>
        {
            float qx = MathF.Abs(x - cx) - hw + radius, qy = MathF.Abs(y - cy) - hh + radius;
            float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        };

    /// <summary>A line with round ends and half thickness <paramref name="r"/>.</summary>
    public static Func<float, float, float> Segment(float ax, float ay, float bx, float by, float r) =>
        (x, y) =>
        {
            var p = new Vector2(x - ax, y - ay);
            var d = new Vector2(bx - ax, by - ay);
            float t = Math.Clamp(Vector2.Dot(p, d) / MathF.Max(Vector2.Dot(d, d), 1e-6f), 0, 1);
            return (p - d * t).Length() - r;
        };

    /// <summary>A ring: the band of half width <paramref name="half"/> around a circle.</summary>
    public static Func<float, float, float> Ring(float cx, float cy, float r, float half)
    {
        var c = Circle(cx, cy, r);
        return (x, y) => MathF.Abs(c(x, y)) - half;
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static Func<float, float, float> Star(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int k = 0; k < 10; k++)
        {
            float a = -MathF.PI / 2 + k * MathF.PI / 5;
            float r = k % 2 == 0 ? outer : inner;
            pts[k] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return Polygon(pts);
    }

    /// <summary>Any simple polygon, by its corners.</summary>
    public static Func<float, float, float> Polygon(params Vector2[] pts) =>
        (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                var e = b - a;
                var w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
                d = MathF.Min(d, (w - e * t).Length());
                if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * e.X) inside = !inside;
            }
            return inside ? -d : d;
        };

    public static Func<float, float, float> Union(params Func<float, float, float>[] shapes) =>
        (x, y) =>
        {
            float d = float.MaxValue;
            foreach (var s in shapes) d = MathF.Min(d, s(x, y));
            return d;
        };

    public static Func<float, float, float> Cut(Func<float, float, float> shape, Func<float, float, float> hole) =>
        (x, y) => MathF.Max(shape(x, y), -hole(x, y));

    public static Func<float, float, float> Within(Func<float, float, float> shape, Func<float, float, float> clip) =>
        (x, y) => MathF.Max(shape(x, y), clip(x, y));
}
