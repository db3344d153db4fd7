/*
 * Paints the backdrop sprites with vector shapes, gradients and noise, each on a new canvas
 * measured in world units with y pointing up. Layers go on back to front, so moving a call changes
 * what covers what. Shapes overshoot the canvas sides slightly, so their edges stay out of the
 * picture. Scattered details draw their numbers in sequence from Noise.Scatter with a fixed seed:
 * adding, removing or reordering a NextDouble call shifts every value after it and so rearranges
 * the picture.
 */
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The backdrop of the play field: skies, grounds and the grass along the ground line.</summary>
public static class FieldPainter
{
    /// <param name="sun">The sky over the play has the sun; the same sky carried on beyond it, in a wide window, has none.</param>
    public static Bitmap Sky(bool sun = true)
    {
        // With the origin in the middle, the canvas spans x from -2.9 to 2.9 and y from -5.1 to
        // 5.1, the ranges that Backdrop and Clouds are written for.
        var c = Canvas.ForWorld(5.8f, 10.2f, new Vector2(0.5f, 0.5f));
        Backdrop(c, Palette.SkyTop, Palette.SkyMid, Palette.SkyLow);
        // The sun's glow first, so the clouds can drift in front of it.
        if (sun) c.Fill(c.Path().Circle(new(1.75f, 3.9f), 1.3f), c.Radial(new(1.75f, 3.9f), 1.3f,
            (0f, Palette.SunGlow.WithAlpha(0.8f)), (0.45f, Palette.SunGlow.WithAlpha(0.3f)), (1f, Palette.SunGlow.WithAlpha(0f))));
        // The gradient's centre sits 0.1 up and left of the disc's, so the white core looks lit
        // from that side.
        if (sun) c.Fill(c.Path().Circle(new(1.75f, 3.9f), 0.48f), c.Radial(new(1.65f, 4f), 0.55f, (0f, Palette.White), (1f, Palette.Sun)));
        Clouds(c, Palette.Cloud, Palette.CloudShade, 0.95f, 11, seed: 3, low: -0.5f);
        return c.ToBitmap();
    }

    public static Bitmap SkyRain()
    {
        var c = Canvas.ForWorld(5.8f, 10.2f, new Vector2(0.5f, 0.5f));
        // Passing the same colour for middle and low leaves the lower 45% of the sky flat.
        Backdrop(c, Palette.RainTop, Palette.RainLow, Palette.RainLow);
        Clouds(c, Palette.RainCloud, Palette.Darker(Palette.RainCloud, 0.25f), 1f, 16, seed: 11, low: 1.2f);
        // The second bank is lighter and sits higher, between 2.6 and 4.8, and is painted over the
        // darker one, which reaches down to 1.2.
        Clouds(c, Palette.Lighter(Palette.RainCloud, 0.15f), Palette.RainCloud, 0.8f, 8, seed: 12, low: 2.6f);
        return c.ToBitmap();
    }

    public static Bitmap SkySnow()
    {
        var c = Canvas.ForWorld(5.8f, 10.2f, new Vector2(0.5f, 0.5f));
        Backdrop(c, Palette.SnowTop, Palette.SnowLow, Palette.White);
        c.Fill(c.Path().Circle(new(-1.6f, 3.6f), 1.0f), c.Radial(new(-1.6f, 3.6f), 1.0f,
            (0f, Palette.White.WithAlpha(0.75f)), (0.35f, Palette.White.WithAlpha(0.35f)), (1f, Palette.White.WithAlpha(0f))));
        Clouds(c, Palette.White, Palette.SnowShade, 0.7f, 9, seed: 21, low: 0.2f);
        return c.ToBitmap();
    }

    private static void Backdrop(Canvas c, Rgba top, Rgba mid, Rgba low)
    {
        c.Fill(c.Path().RoundRect(-3f, -5.2f, 6f, 10.4f, 0), c.Linear(new(0, 5.1f), new(0, -5.1f), (0f, top), (0.55f, mid), (1f, low)));
    }

    private static void Clouds(Canvas c, Rgba body, Rgba shade, float opacity, int count, int seed, float low)
    {
        var rnd = Noise.Scatter(seed);
        // Puffs are painted solid on their own layer, and the layer is then drawn once at the
        // given opacity. Drawing them translucent one by one would show darker patches wherever
        // two clouds overlap.
        var layer = c.Layer();
        for (int i = 0; i < count; i++)
        {
            float cx = -2.9f + (float)rnd.NextDouble() * 5.8f;
            // Centres fall between low and 4.8, so low sets how far down the clouds reach and has
            // to stay below 4.8.
            float cy = low + (float)rnd.NextDouble() * (4.8f - low);
            float size = 0.35f + (float)rnd.NextDouble() * 0.35f;
            var puff = c.Path();
            puff.Ellipse(new(cx, cy), size * 1.9f, size * 0.55f);
            for (int k = 0; k < 4; k++)
            {
                float px = cx + (k - 1.5f) * size * 0.85f;
                // The two middle bumps get a radius of 0.9 of size and the outer two 0.655, so the
                // cloud is tallest in the centre. Each is raised by 0.45 of its radius, which
                // keeps the underside fairly flat.
                float r = size * (0.55f + 0.35f * (k == 1 || k == 2 ? 1 : 0.3f));
                puff.Circle(new(px, cy + r * 0.45f), r);
            }
            layer.Fill(puff, c.Linear(new(0, cy + size * 1.2f), new(0, cy - size * 0.5f), (0f, body), (0.6f, body), (1f, shade)));
        }
        c.Draw(layer, opacity);
    }

    public static Bitmap Ground()
    {
        var c = Canvas.ForWorld(5.8f, 3.0f, new Vector2(0.5f, 1f));
        // The earth's top is at -0.05, a little under the ground line; the grass band painted
        // later covers that strip.
        var earth = c.Path().RoundRect(-3f, -3.1f, 6f, 3.05f, 0);
        c.Fill(earth, c.Linear(new(0, 0), new(0, -3), (0f, Palette.EarthLight), (0.25f, Palette.Earth), (1f, Palette.EarthDark)));
        c.PushClip(earth);
        // Only noise above 0.5 leaves a mark: 0.7 gives an alpha of 0.18, while 0.5 or less gives
        // none, so the stains form separate patches.
        c.Shade((x, y) => Palette.EarthDark.WithAlpha(MathF.Max(0, Noise.Fractal(x * 3f, y * 6f, 3, 5) - 0.5f) * 0.9f));
        var rnd = Noise.Scatter(7);
        for (int i = 0; i < 38; i++)
        {
            // Pebble centres stay between -0.45 and -2.95, below the lowest dip of the lawn edge
            // at -0.4.
            var p = new Vector2(-2.9f + (float)rnd.NextDouble() * 5.8f, -0.45f - (float)rnd.NextDouble() * 2.5f);
            float r = 0.04f + (float)rnd.NextDouble() * 0.07f;
            c.Fill(c.Path().Ellipse(p, r * 1.4f, r), Palette.EarthDark, 0.8f);
            // The lighter ellipse is smaller and raised so that both tops meet, leaving a dark
            // crescent of half r underneath as shadow.
            c.Fill(c.Path().Ellipse(p + new Vector2(0, r * 0.25f), r * 1.2f, r * 0.75f), Palette.Pebble);
        }
        // The clip has to end before the band is drawn, since the band rises above the earth's top
        // edge and would be cut off there.
        c.PopClip();
        // The grassy band: a wavy lawn edge over the earth.
        var band = c.Path().MoveTo(-3f, 0.02f);
        for (int i = 0; i <= 60; i++)
        {
            float x = -3f + i * 0.1f;
            float y = -0.3f - 0.06f * MathF.Sin(x * 9f) - 0.04f * MathF.Sin(x * 23f + 1);
            band.LineTo(x, y);
        }
        band.LineTo(3f, 0.02f).Close();
        // The stroke is centred on the edge and the fill then hides its inner half, so double the
        // outline width leaves one width showing.
        c.Fill(band.Stroked(c.Outline * 2), Palette.GrassDark);
        c.Fill(band, c.Linear(new(0, 0), new(0, -0.35f), (0f, Palette.GrassLight), (0.5f, Palette.Grass), (1f, Palette.GrassDark)));
        return c.ToBitmap();
    }

    public static Bitmap GroundSnow()
    {
        var c = Canvas.ForWorld(5.8f, 3.0f, new Vector2(0.5f, 1f));
        var drift = c.Path().MoveTo(-3f, -3.1f);
        for (int i = 0; i <= 60; i++)
        {
            float x = -3f + i * 0.1f;
            // The two waves keep the surface between about 0.01 and -0.15, so the snow stays close
            // to the ground line at y = 0.
            drift.LineTo(x, -0.02f - 0.05f * (1 - MathF.Cos(x * 2.2f)) - 0.03f * MathF.Sin(x * 7f));
        }
        drift.LineTo(3f, -3.1f).Close();
        c.Fill(drift, c.Linear(new(0, 0), new(0, -3), (0f, Palette.Snow), (0.4f, Palette.Lighter(Palette.SnowShade, 0.5f)), (1f, Palette.SnowShade)));
        c.PushClip(drift);
        c.Shade((x, y) => Palette.SnowShade.WithAlpha(MathF.Max(0, Noise.Fractal(x * 1.6f, y * 4f, 3, 9) - 0.52f) * 1.2f));
        var rnd = Noise.Scatter(19);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector2(-2.9f + (float)rnd.NextDouble() * 5.8f, -0.2f - (float)rnd.NextDouble() * 2.7f);
            c.Fill(c.Path().Circle(p, 0.012f + (float)rnd.NextDouble() * 0.02f), Palette.White, 0.9f);
        }
        c.PopClip();
        c.Stroke(c.Path().MoveTo(-3f, -0.06f).LineTo(3f, -0.06f), 0.03f, Palette.White, 0.6f);
        return c.ToBitmap();
    }

    public static Bitmap Grass()
    {
        // The pivot at 35% of the height puts the sprite between -0.21 and 0.39, so blades stand
        // above the ground line and their roots hang below it.
        var c = Canvas.ForWorld(5.8f, 0.6f, new Vector2(0.5f, 0.35f));
        var rnd = Noise.Scatter(31);
        var back = c.Path();
        var front = c.Path();
        for (int row = 0; row < 2; row++)
        {
            var path = row == 0 ? back : front;
            // The step of 0.045 to 0.085 is close to a blade's full width of 0.07 to 0.11, so the
            // row reads as dense. The step also uses a random number, after the three drawn for
            // the blade.
            for (float x = -2.95f; x < 2.95f; x += 0.045f + (float)rnd.NextDouble() * 0.04f)
            {
                float h = (row == 0 ? 0.22f : 0.14f) + (float)rnd.NextDouble() * (row == 0 ? 0.15f : 0.1f);
                float lean = ((float)rnd.NextDouble() - 0.5f) * 0.12f;
                float w = 0.035f + (float)rnd.NextDouble() * 0.02f;
                float baseY = row == 0 ? -0.06f : -0.12f;
                path.MoveTo(x - w, baseY)
                    .QuadTo(new(x - w * 0.3f + lean * 0.3f, baseY + h * 0.6f), new(x + lean, baseY + h))
                    .QuadTo(new(x + w * 0.3f + lean * 0.3f, baseY + h * 0.6f), new(x + w, baseY))
                    .Close();
            }
        }
        // Only the back row is outlined. The front row is shorter and goes over it, so a second
        // outline would cut through the middle of the tuft.
        c.Fill(back.Stroked(c.Outline * 1.4f), Palette.GrassDark);
        c.Fill(back, c.Linear(new(0, 0.35f), new(0, -0.1f), (0f, Palette.GrassLight), (1f, Palette.Grass)));
        c.Fill(front, c.Linear(new(0, 0.1f), new(0, -0.2f), (0f, Palette.Grass), (1f, Palette.GrassDark)));
        // This strip covers the blades' cut-off feet and fades to nothing at -0.21, the sprite's
        // lower edge, so no hard line shows against the ground.
        c.Fill(c.Path().RoundRect(-3f, -0.21f, 6f, 0.11f, 0), c.Linear(new(0, -0.1f), new(0, -0.21f), (0f, Palette.GrassDark), (1f, Palette.GrassDark.WithAlpha(0))));
        return c.ToBitmap();
    }
}
