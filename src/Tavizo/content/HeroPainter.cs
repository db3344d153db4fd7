/*
 * Paints the hero sprite for either direction and for two poses, resting and hitting, and supplies
 * a separate body outline for other drawing code. Positions are written for a hero facing right
 * and pass through the local function P, which flips x for the other direction. Parts are layered
 * from legs to club, with Arm and Club taking finished positions that are already flipped. The
 * hand given to Arm and the grip given to Club must be the same point, or the club floats free of
 * the fist.
 */
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The guardian: a small, big-headed kid in a red shirt with a wooden club, feet at the sprite's bottom edge.</summary>
public static class HeroPainter
{
    public static Bitmap Hero(bool facingRight, bool hitting)
    {
        var c = Canvas.ForWorld(0.9f, 1.25f, new Vector2(0.5f, 0.5f));
        // Only positions are mirrored, never the finished picture, so a shape written without P
        // has to be symmetrical about x = 0, as the belt and buckle are.
        float d = facingRight ? 1 : -1;
        Vector2 P(float x, float y) => new(x * d, y);
        // The canvas is 1.25 high with its origin in the middle, so its lower edge is at -0.625;
        // the added outline width keeps the boots' outline inside it.
        float bottom = -0.625f + c.Outline;

        // Legs and boots.
        foreach (float lx in new[] { -0.085f, 0.085f })
        {
            // Adding half of lx moves each leg outwards from 0.085 to 0.1275, a wider stance for
            // the blow.
            float step = hitting ? lx * 0.5f : 0;
            // RoundRect takes a left edge, so the centre is mirrored first and half the width
            // subtracted afterwards. Mirroring the left edge itself would shift the leg by its
            // full width when facing left.
            c.FillOutlined(c.Path().RoundRect(P(lx + step, 0).X - 0.06f, bottom + 0.07f, 0.12f, 0.24f, 0.04f),
                c.Linear(P(-0.1f, 0), P(0.1f, 0), (0f, Palette.Trousers), (1f, Palette.TrousersShade)));
            // The extra 0.02 goes through P, so the toes point the way the hero faces.
            c.FillOutlined(c.Path().RoundRect(P(lx + step + 0.02f, 0).X - 0.085f, bottom, 0.17f, 0.1f, 0.045f), Palette.Boot);
        }
        // Body: a rounded shirt with a belt.
        var shirt = c.Path().MoveTo(P(-0.17f, -0.28f)).LineTo(P(-0.15f, 0.02f))
            .QuadTo(P(0, 0.1f), P(0.15f, 0.02f)).LineTo(P(0.17f, -0.28f))
            .QuadTo(P(0, -0.33f), P(-0.17f, -0.28f)).Close();
        c.FillOutlined(shirt, c.Linear(P(-0.17f, 0), P(0.17f, 0), (0f, Palette.Lighter(Palette.Shirt, 0.15f)), (0.6f, Palette.Shirt), (1f, Palette.ShirtShade)));
        c.Fill(c.Path().RoundRect(-0.17f, -0.25f, 0.34f, 0.05f, 0.01f), Palette.Boot);
        c.Fill(c.Path().RoundRect(-0.03f, -0.255f, 0.06f, 0.06f, 0.01f), Palette.Gold);
        // The back arm.
        Arm(c, P(-0.13f, -0.02f), hitting ? P(-0.22f, -0.14f) : P(-0.2f, -0.18f));
        // Head.
        var headAt = P(0.015f, 0.29f);
        c.FillOutlined(c.Path().Circle(headAt, 0.235f), c.Radial(headAt + P(-0.07f, 0.08f), 0.3f, (0f, Palette.Lighter(Palette.Skin, 0.2f)), (0.7f, Palette.Skin), (1f, Palette.SkinShade)));
        c.FillOutlined(c.Path().Circle(headAt + P(-0.21f, -0.01f), 0.05f), Palette.Skin);
        // Hair: a cap of curls with a tuft.
        var hair = c.Path().MoveTo(headAt + P(-0.24f, 0.02f))
            .CubicTo(headAt + P(-0.26f, 0.3f), headAt + P(0.2f, 0.34f), headAt + P(0.24f, 0.08f))
            .QuadTo(headAt + P(0.08f, 0.16f), headAt + P(-0.04f, 0.12f))
            .QuadTo(headAt + P(-0.12f, 0.1f), headAt + P(-0.17f, -0.02f)).Close();
        // The tuft is a second contour in the same path, so cap and tuft are outlined and filled
        // in one call.
        hair.MoveTo(headAt + P(-0.02f, 0.22f)).QuadTo(headAt + P(0.02f, 0.36f), headAt + P(0.12f, 0.33f))
            .QuadTo(headAt + P(0.05f, 0.28f), headAt + P(0.06f, 0.2f)).Close();
        c.FillOutlined(hair, Palette.Hair);
        // A yellow headband, the guardian's colour.
        c.Stroke(c.Path().MoveTo(headAt + P(-0.23f, 0.06f)).QuadTo(headAt + P(0, 0.2f), headAt + P(0.235f, 0.07f)), 0.07f, Palette.Outline);
        c.Stroke(c.Path().MoveTo(headAt + P(-0.23f, 0.06f)).QuadTo(headAt + P(0, 0.2f), headAt + P(0.235f, 0.07f)), 0.045f, Palette.Scarf);
        c.FillOutlined(c.Path().Polygon(headAt + P(-0.22f, 0.07f), headAt + P(-0.34f, 0.13f), headAt + P(-0.31f, 0.01f)), Palette.Scarf);
        // Face, looking the way the hero faces.
        var eye = headAt + P(0.1f, 0.0f);
        // The pose changes only this leading eye; eye2 below is drawn open in both.
        if (hitting)
        {
            // Squeezed, determined eyes.
            c.Stroke(c.Path().MoveTo(eye + P(-0.04f, 0.02f)).LineTo(eye + P(0.02f, -0.005f)).LineTo(eye + P(-0.04f, -0.03f)), 0.022f, Palette.Eye);
        }
        else
        {
            c.Fill(c.Path().Ellipse(eye, 0.032f, 0.045f), Palette.Eye);
            c.Fill(c.Path().Circle(eye + P(0.01f, 0.018f), 0.012f), Palette.White);
        }
        var eye2 = headAt + P(-0.02f, 0.0f);
        c.Fill(c.Path().Ellipse(eye2, 0.028f, 0.042f), Palette.Eye);
        c.Fill(c.Path().Circle(eye2 + P(0.01f, 0.017f), 0.01f), Palette.White);
        c.Fill(c.Path().Ellipse(headAt + P(0.1f, -0.08f), 0.045f, 0.028f), Palette.Cheek, 0.7f);
        var mouth = c.Path().MoveTo(headAt + P(0.02f, -0.1f)).QuadTo(headAt + P(0.08f, -0.16f), headAt + P(0.15f, -0.09f));
        // The extra curve runs back to the start, turning the smile line into a closed area that
        // can be filled as an open mouth. At rest the path stays open and is only stroked.
        if (hitting) mouth.QuadTo(headAt + P(0.08f, -0.12f), headAt + P(0.02f, -0.1f)).Close();
        if (hitting) c.FillOutlined(mouth, Palette.Cheek, 0.7f); else c.Stroke(mouth, 0.022f, Palette.Eye);
        // The club arm, in front.
        if (hitting)
        {
            Arm(c, P(0.12f, -0.01f), P(0.24f, -0.02f));
            // The club goes on after the arm so that it lies over the hand; Club then paints the
            // fist again on top.
            Club(c, P(0.24f, -0.02f), P(0.43f, 0.22f));
            var swoosh = c.Path();
            for (int i = 0; i < 3; i++)
            {
                float r = 0.28f + i * 0.06f;
                // Each pass starts a new contour in one path, with the radius growing from 0.28 to
                // 0.40, so the three streaks fan out and are stroked together at one opacity.
                swoosh.MoveTo(P(0.22f + MathF.Cos(1.0f + i * 0.1f) * r * 0.6f - 0.12f, 0.05f + MathF.Sin(1.0f + i * 0.1f) * r))
                    .QuadTo(P(0.35f + i * 0.03f, 0.34f + i * 0.03f), P(0.43f + i * 0.0f, 0.3f + i * 0.05f));
            }
            c.Stroke(swoosh, 0.02f, Palette.White, 0.9f);
        }
        else
        {
            Arm(c, P(0.12f, -0.01f), P(0.19f, -0.1f));
            Club(c, P(0.19f, -0.1f), P(0.37f, 0.2f));
        }
        return c.ToBitmap();
    }

    private static void Arm(Canvas c, Vector2 shoulder, Vector2 hand)
    {
        var arm = c.Path().MoveTo(shoulder).LineTo(hand);
        c.Fill(arm.Stroked(0.085f + 2 * c.Outline), Palette.Outline);
        c.Fill(arm.Stroked(0.085f), Palette.Shirt);
        c.FillOutlined(c.Path().Circle(hand, 0.045f), Palette.Skin);
    }

    private static void Club(Canvas c, Vector2 grip, Vector2 tip)
    {
        // Grip and tip must differ: normalising a zero vector gives NaN, which would spread to
        // every point of the club.
        var axis = Vector2.Normalize(tip - grip);
        // This is the axis turned a quarter left, so (1, 0) gives (0, 1). While the tip is above
        // the grip it points to the picture's left, which puts the light edge there in both
        // directions.
        var n = new Vector2(-axis.Y, axis.X);
        var start = grip - axis * 0.05f;
        // The club widens from a half-width of 0.025 at the handle to 0.06 at the head. The handle
        // begins 0.05 behind the grip so that it sticks out below the fist.
        var club = c.Path().MoveTo(start + n * 0.025f).LineTo(tip + n * 0.06f)
            .CubicTo(tip + n * 0.06f + axis * 0.08f, tip - n * 0.06f + axis * 0.08f, tip - n * 0.06f)
            .LineTo(start - n * 0.025f).Close();
        c.FillOutlined(club, c.Linear(grip + n * 0.05f, grip - n * 0.05f, (0f, Palette.Lighter(Palette.Club, 0.2f)), (1f, Palette.ClubDark)));
        c.Stroke(c.Path().MoveTo(Vector2.Lerp(grip, tip, 0.55f) + n * 0.015f).LineTo(Vector2.Lerp(grip, tip, 0.8f) + n * 0.025f), 0.012f, Palette.ClubDark);
        // Repeats the hand that Arm drew at this point, since the club has just covered it; this
        // makes the fingers appear to close around the handle.
        c.Fill(c.Path().Circle(grip, 0.045f), Palette.Skin);
    }

    /// <summary>The hero's outline with arms flung up, the shape a lightning strike lights up.</summary>
    public static VectorPath Silhouette(Canvas c)
    {
        // The shape is symmetrical, so it needs no direction, and it is returned undrawn for the
        // caller to paint. The canvas only supplies the path objects.
        var p = c.Path().Circle(new(0, 0.3f), 0.24f);
        p.MoveTo(-0.17f, -0.3f).LineTo(-0.15f, 0.05f).QuadTo(new(0, 0.12f), new(0.15f, 0.05f)).LineTo(0.17f, -0.3f).Close();
        // Limbs are lines, so Stroked turns them into areas before they join the path; a plain
        // line would add no thickness when filled. The pieces overlap at the shoulders and hips,
        // where an even-odd fill would leave holes.
        p.Add(c.Path().MoveTo(-0.13f, 0.0f).LineTo(-0.3f, 0.28f).LineTo(-0.34f, 0.42f).Stroked(0.09f));
        p.Add(c.Path().MoveTo(0.13f, 0.0f).LineTo(0.3f, 0.28f).LineTo(0.34f, 0.42f).Stroked(0.09f));
        p.Add(c.Path().MoveTo(-0.08f, -0.3f).LineTo(-0.13f, -0.58f).MoveTo(0.08f, -0.3f).LineTo(0.13f, -0.58f).Stroked(0.11f));
        return p;
    }
}
