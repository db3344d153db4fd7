/*
 * Paints effect pictures wholly in code. Each method that returns a Bitmap makes its own world
 * canvas, paints from back to front, and ends with ToBitmap, after which that canvas and its
 * layers can be used no more. Coordinates are world units with y up and the origin at the pivot,
 * which is the centre of every picture but the lightning. DizzyStars, Star and Impact instead
 * paint on a canvas handed to them and leave finishing it to the caller, while Spikes only works
 * out points. Nothing is kept here between calls.
 */
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Hit swooshes, knockout bursts, the shocked hero, the hero power's sweep, lightning and its warning.</summary>
public static class EffectPainter
{
    public static Bitmap HitEffect()
    {
        var c = Canvas.ForWorld(0.8f, 0.7f, new Vector2(0.5f, 0.5f));
        // A crescent sweeping from the top right round to the left, thick at its leading end.
        var arc = c.Path();
        int n = 28;
        var outer = new List<Vector2>();
        var inner = new List<Vector2>();
        for (int i = 0; i <= n; i++)
        {
            // The cast matters: whole-number division would give 0 at every step but the last.
            float t = (float)i / n;
            // The angle runs from 1.25 to 3.35 radians, about 72 to 192 degrees, anticlockwise.
            // Thickness grows with the square of t, from 0.02 through 0.0475 halfway to 0.13, so
            // the swelling comes late.
            float a = 1.25f + t * 2.1f;
            float thick = 0.02f + 0.11f * t * t;
            outer.Add(new Vector2(MathF.Cos(a) * 0.3f + 0.06f, MathF.Sin(a) * 0.27f));
            inner.Add(new Vector2(MathF.Cos(a) * (0.3f - thick) + 0.06f, MathF.Sin(a) * (0.27f - thick)));
        }
        // The polygon runs out along the outer edge and back along the inner one. Without the
        // reversal its outline would cross itself.
        inner.Reverse();
        arc.Polygon(outer.Concat(inner).ToArray());
        c.Fill(arc.Stroked(0.05f), Palette.Pow, 0.5f);
        c.Fill(arc, c.Linear(new(0.3f, 0.3f), new(-0.3f, -0.1f), (0f, Palette.Swoosh.WithAlpha(0.2f)), (1f, Palette.Swoosh)));
        var streaks = c.Path();
        for (int i = 0; i < 3; i++)
        {
            float r = 0.18f - i * 0.05f;
            streaks.MoveTo(MathF.Cos(1.6f) * r + 0.06f, MathF.Sin(1.6f) * r).QuadTo(new(-0.25f + i * 0.03f, r + 0.05f), new(-0.3f + i * 0.05f, -0.05f));
        }
        c.Stroke(streaks, 0.014f, Palette.White, 0.7f);
        // The crescent's outer edge ends near (-0.23, -0.06), so the impact lines sit at its
        // leading end, painted last to lie on top.
        Impact(c, new(-0.25f, -0.12f), 0.11f);
        return c.ToBitmap();
    }

    public static Bitmap KnockoutBurst()
    {
        var c = Canvas.ForWorld(0.9f, 0.9f, new Vector2(0.5f, 0.5f));
        var burst = c.Path().Polygon(Spikes(Vector2.Zero, 0.42f, 0.27f, 12, 0.2f));
        c.FillOutlined(burst, c.Radial(Vector2.Zero, 0.42f, (0f, Palette.Pow), (0.7f, Palette.Pow), (1f, Palette.PowRed)));
        // With jitter 0.5 the tips fall between 0.135 and 0.27 while the valleys stay at 0.18, so
        // a tip can end up shorter than its valleys, which makes the core ragged.
        var core = c.Path().Polygon(Spikes(Vector2.Zero, 0.27f, 0.18f, 10, 0.5f));
        c.Fill(core, Palette.White, 0.85f);
        foreach (var (x, y, s) in new[] { (-0.28f, 0.3f, 0.07f), (0.3f, 0.28f, 0.06f), (0.32f, -0.3f, 0.065f), (-0.3f, -0.28f, 0.055f), (0f, 0.0f, 0.12f) })
            Star(c, new(x, y), s, Palette.Gold);
        return c.ToBitmap();
    }

    public static Bitmap HeroShocked()
    {
        var c = Canvas.ForWorld(1.0f, 1.4f, new Vector2(0.5f, 0.5f));
        // The hero drawn as a glowing silhouette with a skeleton flash, standing where he was struck.
        var hero = HeroPainter.Silhouette(c);
        // Blur softens everything painted on its canvas, so the glow gets a layer of its own and
        // is laid down before the sharp shapes.
        var glow = c.Layer();
        glow.Fill(hero.Stroked(0.14f), Palette.Electric);
        glow.Blur(6);
        c.Draw(glow, 0.9f);
        c.Fill(hero.Stroked(0.05f), Palette.Spark);
        c.Fill(hero, c.Linear(new(0, 0.6f), new(0, -0.6f), (0f, Palette.Electric), (1f, Palette.Darker(Palette.Electric, 0.45f))));
        c.PushClip(hero);
        var bones = c.Path().MoveTo(0, 0.0f).LineTo(0, -0.32f).MoveTo(-0.14f, -0.1f).LineTo(0.14f, -0.1f)
            .MoveTo(-0.08f, -0.5f).LineTo(0, -0.32f).LineTo(0.08f, -0.5f);
        c.Stroke(bones, 0.035f, Palette.White, 0.85f);
        c.Fill(c.Path().Circle(new(0, 0.3f), 0.14f), Palette.White, 0.85f);
        c.Fill(c.Path().Circle(new(-0.05f, 0.31f), 0.035f), Palette.Electric);
        c.Fill(c.Path().Circle(new(0.05f, 0.31f), 0.035f), Palette.Electric);
        // The sparks below start around the body and run outwards; with the clip still on they
        // would be cut to the silhouette.
        c.PopClip();
        var rnd = Noise.Scatter(77);
        for (int i = 0; i < 7; i++)
        {
            float a = i * MathF.Tau / 7 + 0.3f;
            var from = new Vector2(MathF.Cos(a) * 0.33f, MathF.Sin(a) * 0.5f);
            var to = new Vector2(MathF.Cos(a) * 0.48f, MathF.Sin(a) * 0.67f);
            var zig = c.Path().MoveTo(from);
            for (int k = 1; k <= 3; k++)
            {
                // All seven sparks draw from one generator, six numbers each, so adding or
                // removing a draw changes every later spark. The last point, k = 3, is shifted
                // too, by up to 0.04 each way.
                var p = Vector2.Lerp(from, to, k / 3f) + new Vector2(((float)rnd.NextDouble() - 0.5f) * 0.08f, ((float)rnd.NextDouble() - 0.5f) * 0.08f);
                zig.LineTo(p);
            }
            c.Stroke(zig, 0.035f, Palette.Electric);
            c.Stroke(zig, 0.015f, Palette.White);
        }
        return c.ToBitmap();
    }

    public static Bitmap HeroSweep()
    {
        var c = Canvas.ForWorld(1.2f, 1.2f, new Vector2(0.5f, 0.5f));
        var glow = c.Layer();
        glow.Fill(glow.Path().Circle(Vector2.Zero, 0.45f), glow.Radial(Vector2.Zero, 0.5f, (0f, Palette.GoldLight.WithAlpha(0.9f)), (1f, Palette.Gold.WithAlpha(0))));
        glow.Blur(4);
        c.Draw(glow);
        // Three golden comet tails whirling round the centre.
        for (int k = 0; k < 3; k++)
        {
            float start = k * MathF.Tau / 3;
            var outer = new List<Vector2>();
            var inner = new List<Vector2>();
            for (int i = 0; i <= 30; i++)
            {
                // Each tail spirals out from radius 0.18 to 0.54 over 2.4 radians, and its
                // half-width w grows from 0.01 to 0.1. The starts are only 2.09 radians apart, so
                // each tail's wide end passes outside the next one's thin start.
                float t = i / 30f, a = start + t * 2.4f, r = 0.18f + 0.36f * t;
                float w = 0.01f + 0.09f * t;
                outer.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + w));
                inner.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r - w));
            }
            inner.Reverse();
            var tail = c.Path().Polygon(outer.Concat(inner).ToArray());
            c.FillOutlined(tail, c.Radial(Vector2.Zero, 0.55f, (0f, Palette.GoldLight), (0.7f, Palette.Gold), (1f, Palette.GoldDark)), 0.7f);
            // After the reversal inner[0] is the last inner point, the partner of outer[^1], so
            // their midpoint is the middle of the wide end, at radius 0.54.
            var head = outer[^1] * 0.5f + inner[0] * 0.5f;
            Star(c, head, 0.085f, Palette.GoldLight);
        }
        Star(c, Vector2.Zero, 0.14f, Palette.Gold);
        return c.ToBitmap();
    }

    public static Bitmap Lightning()
    {
        // A pivot y of 1 puts the origin in the middle of the top edge, so the bolt runs down
        // through negative y, to -3.5 × 1.12 = -3.92 of the 4 units.
        var c = Canvas.ForWorld(0.8f, 4.0f, new Vector2(0.5f, 1f));
        // Drawn on a 1 × 3.6 plan and stretched to the view's height, so that it comes from above the top.
        static Vector2 V(float x, float y) => new(x * 0.78f, y * 1.12f);
        var pts = new[]
        {
            V(-0.05f, 0), V(0.16f, -0.55f), V(0.02f, -0.62f), V(0.22f, -1.35f),
            V(0.05f, -1.4f), V(0.2f, -2.2f), V(0.03f, -2.25f), V(0.12f, -3.5f),
        };
        var bolt = c.Path().MoveTo(pts[0]);
        foreach (var p in pts.Skip(1)) bolt.LineTo(p);
        // Both forks start on the bolt's own line, so moving the bolt's points means moving these
        // starts as well.
        var branch = c.Path().MoveTo(V(0.09f, -0.9f)).LineTo(V(-0.2f, -1.25f)).LineTo(V(-0.15f, -1.3f)).LineTo(V(-0.35f, -1.75f))
            .MoveTo(V(0.12f, -1.8f)).LineTo(V(0.36f, -2.2f)).LineTo(V(0.32f, -2.25f)).LineTo(V(0.42f, -2.6f));
        var glow = c.Layer();
        glow.Stroke(bolt, 0.28f, Palette.BoltGlow, 0.7f);
        glow.Stroke(branch, 0.14f, Palette.BoltGlow, 0.5f);
        glow.Blur(10);
        c.Draw(glow);
        // The forks go down before the bolt, so that its wider strokes cover the places where they
        // join.
        c.Stroke(branch, 0.05f, Palette.Bolt);
        c.Stroke(bolt, 0.12f, Palette.BoltGlow);
        c.Stroke(bolt, 0.06f, Palette.White);
        return c.ToBitmap();
    }

    /// <summary>The sign before a strike: a glowing warning triangle with a bolt in it, <see cref="Art.ThunderWarningSize"/> across.</summary>
    public static Bitmap ThunderWarning()
    {
        // The shapes are laid out for a sign 0.56 across and scaled by k; a size of 0.28 would
        // give k = 0.5. The glow's circle then just touches the bottom edge, at -0.28k.
        float k = Art.ThunderWarningSize / 0.56f;
        var c = Canvas.ForWorld(Art.ThunderWarningSize, Art.ThunderWarningSize, new Vector2(0.5f, 0.5f));
        // A soft glow, so that the sign stands out on leaves, sky and storm clouds alike.
        c.Fill(c.Path().Circle(new(0, -0.01f * k), 0.27f * k), c.Radial(new(0, -0.01f * k), 0.27f * k,
            (0f, Palette.GoldLight.WithAlpha(0.75f)), (0.6f, Palette.Warning.WithAlpha(0.35f)), (1f, Palette.Warning.WithAlpha(0f))));
        var tri = c.Path().Polygon(new(0, 0.215f * k), new(0.23f * k, -0.185f * k), new(-0.23f * k, -0.185f * k));
        // The stroke reaches 0.03k beyond the triangle's sides, and adding the triangle itself
        // fills the middle.
        var rounded = tri.Stroked(0.06f * k).Add(tri);
        // Outline does not depend on k, so the dark edge keeps its width when the sign's size
        // changes.
        c.Fill(rounded.Stroked(2 * c.Outline), Palette.Outline);
        c.Fill(rounded, c.Linear(new(0, 0.3f * k), new(0, -0.25f * k), (0f, Palette.GoldLight), (0.5f, Palette.Warning), (1f, Palette.GoldDark)));
        // A bolt, which says what is coming where a plain mark would only say "look out".
        var bolt = c.Path().Polygon(new(0.03f * k, 0.13f * k), new(-0.075f * k, -0.025f * k), new(-0.005f * k, -0.025f * k),
            new(-0.035f * k, -0.15f * k), new(0.08f * k, 0.015f * k), new(0.01f * k, 0.015f * k));
        // Fill and outline share one colour, so this gives a solid dark bolt, fattened by the
        // outline's width.
        c.FillOutlined(bolt, Palette.Outline);
        c.Fill(c.Path().Polygon(new(0, 0.19f * k), new(0.05f * k, 0.1f * k), new(-0.03f * k, 0.09f * k)), Palette.White, 0.6f);
        return c.ToBitmap();
    }

    /// <summary>Small stars circling a dazed head.</summary>
    public static void DizzyStars(Canvas c, Vector2 centre, float rx, float size)
    {
        c.Stroke(c.Path().Ellipse(centre, rx, rx * 0.3f), 0.012f, Palette.White, 0.6f);
        for (int i = 0; i < 3; i++)
        {
            // The stars stand a third of a turn apart on the same flattened ellipse as the ring,
            // whose height is 0.3 of its width; the first is drawn larger.
            float a = 0.4f + i * MathF.Tau / 3;
            Star(c, centre + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * rx * 0.3f), size * (i == 0 ? 1.1f : 0.85f), Palette.Gold);
        }
    }

    public static void Star(Canvas c, Vector2 at, float r, Rgba colour)
    {
        var star = c.Path().Star(at, r, r * 0.48f, 5);
        // The highlight sits up and to the left of the middle. The outline's width comes from the
        // canvas and not from r, so it looks heavier on small stars.
        c.FillOutlined(star, c.Radial(at + new Vector2(-r * 0.3f, r * 0.3f), r * 1.3f, (0f, Palette.Lighter(colour, 0.5f)), (0.6f, colour), (1f, Palette.Darker(colour, 0.2f))));
    }

    private static void Impact(Canvas c, Vector2 at, float r)
    {
        var lines = c.Path();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6 + 0.3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Each line covers only the outer half of the radius, leaving the middle open; for r =
            // 0.11 that is 0.055 to 0.11.
            lines.MoveTo(at + d * r * 0.5f).LineTo(at + d * r);
        }
        c.Stroke(lines, 0.025f, Palette.Pow);
    }

    private static Vector2[] Spikes(Vector2 centre, float outer, float inner, int n, float jitter)
    {
        var rnd = Noise.Scatter(n * 13);
        var pts = new Vector2[n * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * i / n;
            // Even points are tips and odd ones valleys, and only tips draw a random number.
            // Jitter can only shorten a tip: 0.42 with jitter 0.2 gives between 0.336 and 0.42, so
            // outer remains the limit.
            float r = i % 2 == 0 ? outer * (1 - jitter * (float)rnd.NextDouble()) : inner;
            pts[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }
}
