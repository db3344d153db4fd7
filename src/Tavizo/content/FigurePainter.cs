/*
 * Paints the waving villager as one still sprite, standing on y = 0 with x running from -0.6 to
 * 0.6. Parts go on from back to front: legs, tunic, arms, head, hair, face, then hat, and each
 * hides the rough joins of the ones before it. Face and hat are placed relative to the head's
 * centre, but the hair and the hat band's x use fixed numbers, so moving the head means changing
 * those as well.
 */
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>A friendly villager in a sun hat who peeks in at the edge and waves.</summary>
public static class FigurePainter
{
    public static Bitmap Figure()
    {
        var c = Canvas.ForWorld(1.2f, 1.6f, new Vector2(0.5f, 0f));
        // Feet start one outline width above y = 0 because the outline is drawn around the shape
        // and would otherwise be cut off by the sprite's bottom edge.
        float o = c.Outline;
        var tunic = Palette.Tunic;
        // Legs and sandals.
        foreach (float x in new[] { -0.12f, 0.12f })
        {
            c.FillOutlined(c.Path().RoundRect(x - 0.06f, o + 0.05f, 0.12f, 0.35f, 0.04f), Palette.Skin);
            c.FillOutlined(c.Path().RoundRect(x - 0.08f, o, 0.16f, 0.07f, 0.03f), Palette.Boot);
        }
        // A long tunic with a sash.
        var body = c.Path().MoveTo(-0.2f, 1.0f).QuadTo(new(-0.28f, 0.6f), new(-0.3f, 0.32f))
            .QuadTo(new(0, 0.26f), new(0.3f, 0.32f)).QuadTo(new(0.28f, 0.6f), new(0.2f, 1.0f)).QuadTo(new(0, 1.06f), new(-0.2f, 1.0f)).Close();
        c.FillOutlined(body, c.Linear(new(-0.3f, 0), new(0.3f, 0), (0f, Palette.Lighter(tunic, 0.2f)), (1f, Palette.Darker(tunic, 0.25f))));
        c.Fill(c.Path().MoveTo(-0.24f, 0.62f).LineTo(0.25f, 0.7f).LineTo(0.25f, 0.62f).LineTo(-0.25f, 0.54f).Close(), Palette.Scarf);
        // One arm down, one waving.
        Arm(c, new(-0.2f, 0.95f), new(-0.32f, 0.6f), tunic);
        // The raised hand at y 1.25 against a shoulder at 0.95 is what makes the wave; the other
        // hand hangs at 0.6.
        Arm(c, new(0.2f, 0.95f), new(0.42f, 1.25f), tunic);
        // Head with a kind face.
        var head = new Vector2(0, 1.2f);
        c.FillOutlined(c.Path().Circle(head, 0.2f), c.Radial(head + new Vector2(-0.06f, 0.06f), 0.26f, (0f, Palette.Lighter(Palette.SkinShade, 0.3f)), (1f, Palette.SkinShade)));
        c.FillOutlined(c.Path().MoveTo(-0.2f, 1.23f).QuadTo(new(-0.18f, 1.42f), new(0, 1.41f)).QuadTo(new(0.18f, 1.42f), new(0.2f, 1.23f)).QuadTo(new(0, 1.3f), new(-0.2f, 1.23f)).Close(), Palette.Hair);
        foreach (float x in new[] { -0.07f, 0.07f })
        {
            c.Fill(c.Path().Ellipse(head + new Vector2(x, 0.0f), 0.024f, 0.034f), Palette.Eye);
            // The glint moves 0.007 to the right in both eyes instead of being mirrored, so both
            // seem to catch the same light.
            c.Fill(c.Path().Circle(head + new Vector2(x + 0.007f, 0.012f), 0.008f), Palette.White);
            // Multiplying by 1.5 puts the cheeks at 0.105 either side, just outside the eyes at
            // 0.07.
            c.Fill(c.Path().Ellipse(head + new Vector2(x * 1.5f, -0.07f), 0.035f, 0.022f), Palette.Cheek, 0.6f);
        }
        c.Stroke(c.Path().MoveTo(head + new Vector2(-0.06f, -0.08f)).QuadTo(head + new Vector2(0, -0.13f), head + new Vector2(0.06f, -0.08f)), 0.018f, Palette.Eye);
        // A wide straw sun hat.
        var brim = c.Path().Ellipse(head + new Vector2(0, 0.15f), 0.36f, 0.07f);
        var crown = c.Path().MoveTo(head + new Vector2(-0.15f, 0.16f)).QuadTo(head + new Vector2(-0.14f, 0.36f), head + new Vector2(0, 0.35f))
            .QuadTo(head + new Vector2(0.14f, 0.36f), head + new Vector2(0.15f, 0.16f)).Close();
        // The brim goes first so that the crown covers its middle, and the band last, as wide as
        // the crown's base.
        c.FillOutlined(brim, Palette.Straw);
        c.FillOutlined(crown, Palette.StrawLight);
        c.Fill(c.Path().RoundRect(-0.15f, head.Y + 0.16f, 0.3f, 0.05f, 0.01f), Palette.Shirt);
        return c.ToBitmap();
    }

    private static void Arm(Canvas c, Vector2 shoulder, Vector2 hand, Rgba sleeve)
    {
        var arm = c.Path().MoveTo(shoulder).LineTo(hand);
        // The wider dark stroke below the sleeve leaves one outline width visible on each side.
        // The hand comes last to cover the arm's end.
        c.Fill(arm.Stroked(0.09f + 2 * c.Outline), Palette.Outline);
        c.Fill(arm.Stroked(0.09f), sleeve);
        c.FillOutlined(c.Path().Circle(hand, 0.05f), Palette.Skin);
    }
}
