/*
 * Paints the picture of a power from its type number, either inside a glowing bubble or alone as
 * an icon. Both entry points make their own canvas, pass it to one dispatcher that picks the
 * drawing routine, and return the finished bitmap. The routines multiply their coordinates by the
 * requested size, so one drawing serves each scale. Shapes are painted back to front: later fills
 * cover the joints of earlier ones, so the order of the calls is part of the picture.
 */
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The four powers: a clock for time, a snail for the slowing speed power, a lightning fist
/// for the hero power and an oil can for oil. The same symbols serve the world bubbles and the HUD.</summary>
public static class PowerUpPainter
{
    /// <summary>
    /// The 0.5 symbol fits inside the bubble's 0.54 diameter. The type picks both colour and
    /// symbol, so Palette.PowerColour and Symbol must number the powers alike.
    /// </summary>
    public static Bitmap WorldBubble(int type)
    {
        var c = Canvas.ForWorld(0.7f, 0.7f, new Vector2(0.5f, 0.5f));
        var colour = Palette.PowerColour(type);
        // The glow has a layer of its own so that the blur softens it alone; it is drawn first and
        // shows only around the bubble.
        var glow = c.Layer();
        glow.Fill(glow.Path().Circle(Vector2.Zero, 0.33f), glow.Radial(Vector2.Zero, 0.35f, (0f, Palette.Lighter(colour, 0.6f)), (1f, colour.WithAlpha(0))));
        glow.Blur(5);
        c.Draw(glow);
        var bubble = c.Path().Circle(Vector2.Zero, 0.27f);
        c.FillOutlined(bubble, c.Radial(new(-0.06f, 0.08f), 0.34f, (0f, Palette.Lighter(colour, 0.7f)), (0.65f, Palette.Lighter(colour, 0.2f)), (1f, colour)));
        Symbol(c, type, 0.5f);
        // The highlight comes after the symbol, so that the symbol seems to lie behind the glass.
        c.Fill(c.Path().Ellipse(new(-0.1f, 0.15f), 0.09f, 0.045f, 0.5f), Palette.White, 0.75f);
        return c.ToBitmap();
    }

    public static Bitmap Icon(int type, int px)
    {
        // With no bubble to fit into, the symbol is drawn at 0.86 instead of 0.5.
        var c = Canvas.ForIcon(px);
        Symbol(c, type, 0.86f);
        return c.ToBitmap();
    }

    /// <summary>The symbol of a power, about <paramref name="size"/> across, centred on the origin (y up).</summary>
    public static void Symbol(Canvas c, int type, float size)
    {
        float s = size;
        // Any number other than 0, 1 or 2 gives the oil can, so a further power needs a case of
        // its own here.
        switch (type)
        {
            case 0: Clock(c, s); break;
            case 1: Snail(c, s); break;
            case 2: Fist(c, s); break;
            default: OilCan(c, s); break;
        }
    }

    /// <summary>
    /// Public because ScreenPainter.ClockIcon draws the clock by itself, at size 1.02.
    /// </summary>
    public static void Clock(Canvas c, float s)
    {
        var at = new Vector2(0, -0.03f * s);
        // The two bells and the button go first, so that the face hides their inner parts: a
        // bell's near edge is about 0.33 from the centre, inside the face's 0.38.
        foreach (float x in new[] { -0.3f, 0.3f })
            c.FillOutlined(c.Path().Circle(at + new Vector2(x, 0.34f) * s, 0.12f * s), Palette.Shirt);
        c.FillOutlined(c.Path().RoundRect(-0.06f * s, at.Y + 0.36f * s, 0.12f * s, 0.12f * s, 0.03f * s), Palette.Gold);
        c.FillOutlined(c.Path().Circle(at, 0.38f * s), c.Radial(at + new Vector2(-0.1f, 0.1f) * s, 0.45f * s, (0f, Palette.White), (1f, Palette.Lighter(Palette.PowerTime, 0.4f))));
        // Under the even-odd rule the area inside both circles counts as outside, which leaves a
        // coloured rim from 0.3 to 0.38 and keeps the white face.
        c.Fill(c.Path().Circle(at, 0.3f * s).Circle(at, 0.38f * s), Palette.PowerTime, 1f, FillRule.EvenOdd);
        var ticks = c.Path();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Ticks run inward from 0.25. Each third one is 0.06 long, the others 0.03; i = 3, for
            // example, is a quarter turn, the long tick at twelve.
            ticks.MoveTo(at + d * 0.25f * s).LineTo(at + d * (i % 3 == 0 ? 0.19f : 0.22f) * s);
        }
        c.Stroke(ticks, 0.03f * s, Palette.Outline);
        c.Stroke(c.Path().MoveTo(at).LineTo(at + new Vector2(0, 0.2f) * s).MoveTo(at).LineTo(at + new Vector2(0.13f, -0.06f) * s), 0.05f * s, Palette.Outline);
        c.Fill(c.Path().Circle(at, 0.04f * s), Palette.Shirt);
    }

    private static void Snail(Canvas c, float s)
    {
        // Only built here and filled after the stalks, so that the body covers their lower ends.
        var body = c.Path().MoveTo(new Vector2(-0.45f, -0.28f) * s).LineTo(new Vector2(0.3f, -0.28f) * s)
            .QuadTo(new Vector2(0.42f, -0.27f) * s, new Vector2(0.4f, -0.05f) * s)
            .LineTo(new Vector2(0.32f, 0.08f) * s).QuadTo(new Vector2(0.22f, 0.1f) * s, new Vector2(0.22f, -0.1f) * s)
            .LineTo(new Vector2(-0.45f, -0.18f) * s).Close();
        foreach (float x in new[] { 0.28f, 0.36f })
        {
            var stalk = c.Path().MoveTo(new Vector2(x, 0.0f) * s).LineTo(new Vector2(x + 0.05f, 0.22f) * s);
            // The wider dark stroke under the skin-coloured one leaves c.Outline showing on either
            // side. That width is not multiplied by s, so it stays the same at any symbol size.
            c.Fill(stalk.Stroked(0.035f * s + 2 * c.Outline), Palette.Outline);
            c.Fill(stalk.Stroked(0.035f * s), Palette.Skin);
            c.FillOutlined(c.Path().Circle(new Vector2(x + 0.05f, 0.24f) * s, 0.04f * s), Palette.Skin);
        }
        c.FillOutlined(body, c.Linear(new Vector2(0, -0.1f) * s, new Vector2(0, -0.3f) * s, (0f, Palette.Skin), (1f, Palette.SkinShade)));
        var shellAt = new Vector2(-0.08f, 0.05f) * s;
        c.FillOutlined(c.Path().Circle(shellAt, 0.3f * s), c.Radial(shellAt + new Vector2(-0.08f, 0.1f) * s, 0.38f * s,
            (0f, Palette.Lighter(Palette.PowerSpeed, 0.5f)), (0.6f, Palette.PowerSpeed), (1f, Palette.Darker(Palette.PowerSpeed, 0.35f))));
        var spiral = c.Path().MoveTo(shellAt);
        for (int i = 1; i <= 40; i++)
        {
            // Angle and radius both grow evenly with t, giving equal gaps between turns. Halfway,
            // at i = 20, the line has made 1.05 turns and is 0.11 * s out; it ends at 0.22 * s,
            // within the shell's 0.3.
            float t = i / 40f, a = t * MathF.Tau * 2.1f, r = 0.22f * s * t;
            spiral.LineTo(shellAt + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
        c.Stroke(spiral, 0.035f * s, Palette.Darker(Palette.PowerSpeed, 0.55f));
        c.Fill(c.Path().Circle(new Vector2(0.35f, -0.1f) * s, 0.02f * s), Palette.Outline);
    }

    private static void Fist(Canvas c, float s)
    {
        // A star-shaped shield behind a bolt: the hero's unstoppable sweep.
        c.FillOutlined(c.Path().Star(Vector2.Zero, 0.46f * s, 0.24f * s, 5), c.Radial(new Vector2(-0.1f, 0.1f) * s, 0.5f * s,
            (0f, Palette.GoldLight), (0.6f, Palette.Gold), (1f, Palette.GoldDark)));
        // The points follow the bolt's edge in order; swapping two would make the outline cross
        // itself.
        var bolt = c.Path().Polygon(new Vector2(0.06f, 0.3f) * s, new Vector2(-0.14f, -0.02f) * s, new Vector2(0.0f, -0.02f) * s,
            new Vector2(-0.06f, -0.3f) * s, new Vector2(0.15f, 0.05f) * s, new Vector2(0.01f, 0.05f) * s);
        c.FillOutlined(bolt, c.Linear(new Vector2(0, 0.3f) * s, new Vector2(0, -0.3f) * s, (0f, Palette.White), (1f, Palette.PowerHero)));
    }

    private static void OilCan(Canvas c, float s)
    {
        var can = c.Path().RoundRect(-0.3f * s, -0.34f * s, 0.46f * s, 0.46f * s, 0.08f * s);
        var spout = c.Path().Polygon(new Vector2(0.1f, 0.02f) * s, new Vector2(0.42f, 0.3f) * s, new Vector2(0.45f, 0.24f) * s, new Vector2(0.16f, -0.1f) * s);
        var handle = c.Path().MoveTo(new Vector2(-0.2f, 0.12f) * s).QuadTo(new Vector2(-0.07f, 0.36f) * s, new Vector2(0.06f, 0.12f) * s);
        // Handle and spout are painted before the can, whose body and outline then cover the
        // places where they join it.
        c.Fill(handle.Stroked(0.07f * s + 2 * c.Outline), Palette.Outline);
        c.Fill(handle.Stroked(0.07f * s), Palette.StarEmpty);
        c.FillOutlined(spout, Palette.StarEmpty);
        c.FillOutlined(can, c.Linear(new Vector2(-0.3f, 0) * s, new Vector2(0.16f, 0) * s, (0f, Palette.Lighter(Palette.PowerOil, 0.3f)), (1f, Palette.Darker(Palette.PowerOil, 0.3f))));
        // A big drop falling from the spout, black and glossy.
        var d = new Vector2(0.38f, -0.12f) * s;
        // Two mirrored curves, from the tip down to the bottom and back up.
        var drop = c.Path().MoveTo(d + new Vector2(0, 0.14f) * s).CubicTo(d + new Vector2(0.1f, 0f) * s, d + new Vector2(0.08f, -0.1f) * s, d + new Vector2(0, -0.1f) * s)
            .CubicTo(d + new Vector2(-0.08f, -0.1f) * s, d + new Vector2(-0.1f, 0f) * s, d + new Vector2(0, 0.14f) * s).Close();
        c.FillOutlined(drop, Palette.Oil);
        c.Fill(c.Path().Ellipse(d + new Vector2(-0.025f, -0.03f) * s, 0.02f * s, 0.035f * s), Palette.OilSheen);
        // The centre of the can's rectangle: x from -0.3 to 0.16 and y from -0.34 to 0.12 have
        // their middles at -0.07 and -0.11.
        var labelAt = new Vector2(-0.07f, -0.11f) * s;
        var label = c.Path().MoveTo(labelAt + new Vector2(0, 0.12f) * s).CubicTo(labelAt + new Vector2(0.09f, 0f) * s, labelAt + new Vector2(0.07f, -0.09f) * s, labelAt + new Vector2(0, -0.09f) * s)
            .CubicTo(labelAt + new Vector2(-0.07f, -0.09f) * s, labelAt + new Vector2(-0.09f, 0f) * s, labelAt + new Vector2(0, 0.12f) * s).Close();
        c.Fill(label, Palette.Oil);
    }
}
