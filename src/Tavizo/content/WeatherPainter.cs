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

    /// <summary>The fog's blue-grey, a shade darker than the pale sky at the horizon, so that the bank
    /// reads against the sky as well as over the trunks; lighter towards its billowing top.</summary>
    private static readonly Rgba MistLow = Rgba.Hex("#c9d3dc");
    private static readonly Rgba MistHigh = Rgba.Hex("#e4eaef");

    public static Bitmap FogBand()
    {
        const float W = 9f, H = 3.4f;
        var c = Canvas.ForWorld(W, H, new Vector2(0.5f, 0.5f));
        // A bank lying on the ground: thick at its foot, thinning upwards, with billows drawn out
        // sideways. The noise is faded across into itself over the panel's 9 units, and each billow
        // on top is also drawn one panel along, so that panels placed 9 apart join without a seam.
        c.Shade((x, y) =>
        {
            float u = (x + W / 2) / W;
            float Billow(float bx) => Noise.Fractal(bx * 0.55f + 7, y * 1.5f + 3, 4, 5);
            float n = Billow(u * W) * (1 - u) + Billow(u * W - W) * u;
            float t = (y + H / 2) / H; // 0 at the foot, 1 at the top
            float body = MathF.Pow(Math.Clamp(1 - t / 0.72f, 0, 1), 0.8f) * Math.Clamp(t * 10f, 0, 1);
            float a = body * (0.62f + 0.38f * n);
            return Rgba.Lerp(MistLow, MistHigh, t).WithAlpha(Math.Clamp(a, 0, 0.82f));
        });
        var rnd = Noise.Scatter(93);
        for (int i = 0; i < 11; i++)
        {
            float px = -W / 2 + (i + 0.5f) * W / 11 + ((float)rnd.NextDouble() - 0.5f) * 0.3f;
            float py = 0.05f + (float)rnd.NextDouble() * 0.35f, r = 0.42f + (float)rnd.NextDouble() * 0.25f;
            foreach (float dx in new[] { -W, 0f, W })
            {
                var centre = new Vector2(px + dx, py);
                c.Fill(c.Path().Ellipse(centre, r * 1.6f, r), c.Radial(centre, r * 1.6f, r,
                    (0f, MistHigh.WithAlpha(0.85f)), (0.55f, MistHigh.WithAlpha(0.6f)), (1f, MistHigh.WithAlpha(0f))));
            }
        }
        return c.ToBitmap();
    }

    public static Bitmap Bird()
    {
        var c = Canvas.ForWorld(0.8f, 0.55f, new Vector2(0.5f, 0.5f));
        // Flying left: body and head, a wing raised behind, one lowered in front, a forked tail.
        var back = c.Path().MoveTo(0.02f, 0.02f).QuadTo(new(0.1f, 0.2f), new(0.3f, 0.25f))
            .QuadTo(new(0.2f, 0.12f), new(0.14f, 0.0f)).Close();
        c.FillOutlined(back, Palette.Darker(Palette.Bird, 0.15f));
        var body = c.Path().Ellipse(new(0.02f, -0.02f), 0.17f, 0.07f, -0.1f);
        var tail = c.Path().MoveTo(0.15f, -0.01f).LineTo(0.33f, 0.04f).LineTo(0.27f, -0.02f).LineTo(0.33f, -0.09f).Close();
        c.FillOutlined(tail, Palette.Bird);
        c.FillOutlined(body, Palette.Bird);
        c.FillOutlined(c.Path().Circle(new(-0.17f, 0.01f), 0.065f), Palette.Bird);
        c.FillOutlined(c.Path().Polygon(new(-0.225f, 0.02f), new(-0.31f, -0.005f), new(-0.225f, -0.02f)), Palette.Gold);
        c.Fill(c.Path().Circle(new(-0.19f, 0.03f), 0.014f), Palette.White);
        var front = c.Path().MoveTo(-0.06f, 0.0f).QuadTo(new(0.02f, 0.22f), new(-0.02f, 0.26f))
            .QuadTo(new(0.1f, 0.16f), new(0.08f, -0.01f)).Close();
        c.FillOutlined(front, Palette.Lighter(Palette.Bird, 0.12f));
        return c.ToBitmap();
    }
}
