using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Rain and snow overlays, the fog band and the birds that cross the sky.</summary>
public static class WeatherPainter
{
    public static Bitmap RainLayer()
    {
        var c = Canvas.ForWorld(5.8f, 10.2f, new Vector2(0.5f, 0.5f));
        var rnd = Noise.Scatter(91);
        var heavy = c.Path();
        var light = c.Path();
        var slant = new Vector2(-0.09f, -1f);
        for (int i = 0; i < 260; i++)
        {
            var p = new Vector2(-3f + (float)rnd.NextDouble() * 6.2f, -5.2f + (float)rnd.NextDouble() * 10.6f);
            float len = 0.18f + (float)rnd.NextDouble() * 0.22f;
            (i % 3 == 0 ? heavy : light).MoveTo(p).LineTo(p + slant * len);
        }
        c.Stroke(light, 0.012f, Palette.Rain, 0.45f);
        c.Stroke(heavy, 0.018f, Palette.Rain, 0.7f);
        c.Fill(c.Path().RoundRect(-3f, -5.2f, 6f, 10.4f, 0), Palette.RainTop, 0.06f);
        return c.ToBitmap();
    }

    public static Bitmap SnowLayer()
    {
        var c = Canvas.ForWorld(5.8f, 10.2f, new Vector2(0.5f, 0.5f));
        var rnd = Noise.Scatter(92);
        for (int i = 0; i < 220; i++)
        {
            var p = new Vector2(-2.95f + (float)rnd.NextDouble() * 5.9f, -5.1f + (float)rnd.NextDouble() * 10.2f);
            float r = 0.018f + (float)(rnd.NextDouble() * rnd.NextDouble()) * 0.05f;
            c.Fill(c.Path().Circle(p, r * 1.6f), Palette.White, 0.25f);
            c.Fill(c.Path().Circle(p, r), Palette.White, 0.9f);
            if (r > 0.045f) c.Stroke(Flake(c, p, r * 2.2f), 0.01f, Palette.White, 0.8f);
        }
        return c.ToBitmap();
    }

    private static VectorPath Flake(Canvas c, Vector2 at, float r)
    {
        var p = c.Path();
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            p.MoveTo(at - d).LineTo(at + d);
        }
        return p;
    }

    /// <summary>A pale blue-grey, so that the fog reads as mist against the sky's white clouds too.</summary>
    private static readonly Rgba Mist = Rgba.Hex("#e3e9ee");

    public static Bitmap FogBand()
    {
        var c = Canvas.ForWorld(9f, 2.2f, new Vector2(0.5f, 0.5f));
        // The left and right ends carry the same noise (period 9 units), so panels placed 9 apart join
        // without a seam; only the top and bottom fade out.
        c.Shade((x, y) =>
        {
            float u = (x + 4.5f) / 9f * MathF.Tau;
            float n = Noise.Fractal(MathF.Cos(u) * 1.6f + 5, MathF.Sin(u) * 1.6f + y * 1.3f + 5, 3, 3);
            float v = MathF.Abs(y) / 1.1f;
            float edge = MathF.Max(0, 1 - v * v);
            edge *= edge;
            float a = edge * (0.25f + 0.45f * n);
            return Mist.WithAlpha(Math.Clamp(a, 0, 0.7f));
        });
        return c.ToBitmap();
    }

    public static Bitmap Bird()
    {
        var c = Canvas.ForWorld(0.45f, 0.3f, new Vector2(0.5f, 0.5f));
        var bird = c.Path().MoveTo(-0.2f, 0.05f)
            .QuadTo(new(-0.1f, 0.13f), new(-0.01f, 0.0f))
            .QuadTo(new(0.08f, 0.13f), new(0.2f, 0.07f))
            .QuadTo(new(0.08f, 0.06f), new(0.02f, -0.05f))
            .LineTo(-0.02f, -0.05f)
            .QuadTo(new(-0.08f, 0.05f), new(-0.2f, 0.05f)).Close();
        c.Fill(bird, Palette.Bird);
        c.Fill(c.Path().Ellipse(new(0, -0.04f), 0.035f, 0.03f), Palette.Bird);
        c.Fill(c.Path().Polygon(new(-0.03f, -0.045f), new(-0.07f, -0.06f), new(-0.03f, -0.065f)), Palette.GoldDark);
        return c.ToBitmap();
    }
}
