using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// The characters of the avatar collection, each a design of its own: the monkeys of the troop in
/// their hats and habits, the guardian, the figure, and the zabo, bird, storm cloud, snowman and sun
/// of the levels. Painted on a square 0.4 units across with y up, the head about 0.3 across.
/// </summary>
public static class AvatarPainter
{
    /// <summary>How many characters there are.</summary>
    public const int Count = 17;

    /// <summary>The medallion behind each character, chosen so that neighbours in the box differ.</summary>
    public static readonly Rgba[] Medallions =
    {
        Rgba.Hex("#4fc3f7"), Rgba.Hex("#81c784"), Rgba.Hex("#ba68c8"), Rgba.Hex("#ff8a65"), Rgba.Hex("#90caf9"), Rgba.Hex("#4db6ac"),
        Rgba.Hex("#f06292"), Rgba.Hex("#fff176"), Rgba.Hex("#a5d6a7"), Rgba.Hex("#9fa8da"), Rgba.Hex("#ffcc80"), Rgba.Hex("#e57373"),
        Rgba.Hex("#80deea"), Rgba.Hex("#b0bec5"), Rgba.Hex("#7986cb"), Rgba.Hex("#ffb74d"), Rgba.Hex("#ce93d8"),
    };

    /// <summary>
    /// The anchor shared by the characters, a little below the middle to leave more room above for
    /// hats. On a bitmap 100 pixels wide a unit is 250 pixels, so it lies 3.75 pixels under the
    /// centre.
    /// </summary>
    private static readonly Vector2 At = new(0, -0.015f);

    /// <summary>Character <paramref name="index"/> (0 to <see cref="Count"/> − 1) filling a square icon of <paramref name="px"/> canvas pixels.</summary>
    public static Bitmap Figure(int index, int px)
    {
        // The bitmap's side n comes from PaintDetail and need not equal px, so everything below is
        // scaled from n.
        int n = PaintDetail.Pixels(px);
        // Pixels per unit: the full side covers 0.4 units, so the drawing runs from −0.2 to 0.2
        // both ways.
        float k = n / 0.4f;
        // The negative k turns y upwards and n / 2 moves the origin to the middle: y = 0.2 lands
        // on pixel row 0 and y = −0.2 on row n. The last argument is the ratio of painted to
        // requested pixels, with 1 used when px is zero or negative to avoid a meaningless
        // division.
        var c = new Canvas(n, n, new Matrix3x2(k, 0, 0, -k, n / 2f, n / 2f), k, px > 0 ? n / (float)px : 1f);
        // The index is a character's identity, so reordering the cases changes which picture a
        // given number shows. A new character needs its own case, a higher Count and one more
        // medallion colour.
        switch (index)
        {
            case 0: MonkeyPainter.PaintHead(c, MonkeyPainter.BrownFur, At, grin: false); break;
            case 1: MonkeyPainter.PaintHead(c, MonkeyPainter.BrownFur, At, grin: true); Cap(c, At, Palette.Shirt); break;
            // The head sits 0.02 lower than the shared anchor.
            case 2: MonkeyPainter.PaintHead(c, MonkeyPainter.BlackFur, At + new Vector2(0, -0.02f), grin: false); break;
            case 3: MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Palette.GoldDark, Palette.GoldLight), At, grin: true); Shades(c, At); break;
            case 4: SnowMonkey(c, At); break;
            case 5: Pirate(c, At); break;
            case 6: MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Rgba.Hex("#a0673a"), Palette.Face), At, grin: true); Headphones(c, At); break;
            case 7: MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Rgba.Hex("#c8915a"), Rgba.Hex("#f6d3b0")), At, grin: false); Bow(c, At + new Vector2(0.07f, 0.12f)); break;
            case 8: MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Rgba.Hex("#6d6a75"), Rgba.Hex("#d9cbbd")), At, grin: false); Headband(c, At); break;
            // Head and hat move apart: the head drops by 0.03 and the brim's centre rises by 0.07,
            // so the brim lies 0.1 above the head's anchor.
            case 9: MonkeyPainter.PaintHead(c, MonkeyPainter.BrownFur, At + new Vector2(0, -0.03f), grin: true); WizardHat(c, At + new Vector2(0, 0.07f)); break;
            case 10: Guardian(c, At); break;
            case 11: Figure(c, At); break;
            case 12: ZaboFace(c, At); break;
            case 13: Bird(c, At); break;
            case 14: StormCloud(c, At); break;
            case 15: Snowman(c, At); break;
            // Index 16 is the sun, and so is any number outside the range, negative ones included;
            // a bad index gives a picture and not an exception.
            default: Sun(c, At); break;
        }
        return c.ToBitmap();
    }

    /// <summary>The default picture, and the account photo's stand-in: the troop's monkey in soft grey.</summary>
    public static Bitmap Placeholder(int px)
    {
        int n = PaintDetail.Pixels(px);
        float k = n / 0.4f;
        var c = new Canvas(n, n, new Matrix3x2(k, 0, 0, -k, n / 2f, n / 2f), k, px > 0 ? n / (float)px : 1f);
        // Unlike the other tints, this one passes a third colour too, so the whole head stays
        // grey.
        MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Rgba.Hex("#8a99a6"), Rgba.Hex("#dfe6eb"), Rgba.Hex("#56636e")), At, grin: false);
        return c.ToBitmap();
    }

    // ---- what the monkeys wear ----

    private static void Cap(Canvas c, Vector2 at, Rgba colour)
    {
        // The outline runs from the left rim over the top to the right rim, then back along a
        // slightly raised lower edge. The curve peaks at 0.06 × 0.25 + 0.19 × 0.75 = 0.1575 above
        // the anchor.
        var dome = c.Path().MoveTo(at + new Vector2(-0.125f, 0.06f)).CubicTo(at + new Vector2(-0.12f, 0.19f), at + new Vector2(0.12f, 0.19f), at + new Vector2(0.125f, 0.06f))
            .QuadTo(at + new Vector2(0, 0.08f), at + new Vector2(-0.125f, 0.06f)).Close();
        // The peak is painted before the dome so that the dome covers its inner end. It points
        // left, the way the monkeys look.
        c.FillOutlined(c.Path().Ellipse(at + new Vector2(-0.15f, 0.065f), 0.085f, 0.028f, -0.1f), Rgba.Lerp(colour, Palette.Outline, 0.25f));
        c.FillOutlined(dome, c.Linear(at + new Vector2(0, 0.17f), at + new Vector2(0, 0.06f), (0f, Palette.Lighter(colour, 0.2f)), (1f, colour)));
        // The button's centre at 0.165 is just above the dome's peak of 0.1575, so it sits across
        // the top edge.
        c.FillOutlined(c.Path().Circle(at + new Vector2(0, 0.165f), 0.018f), Palette.White);
    }

    private static void Shades(Canvas c, Vector2 at)
    {
        // The lenses span −0.1 to −0.025 and −0.02 to 0.055. Their middle is left of the anchor
        // because the monkey's face is turned that way.
        var glasses = c.Path().RoundRect(at.X - 0.1f, at.Y - 0.005f, 0.075f, 0.05f, 0.02f).RoundRect(at.X - 0.02f, at.Y - 0.005f, 0.075f, 0.05f, 0.02f);
        // The bridge crosses the 0.005 gap between the lenses. It is drawn first, so the lenses
        // hide its ends.
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.03f, 0.035f)).LineTo(at + new Vector2(-0.015f, 0.035f)), 0.012f, Palette.Outline);
        c.FillOutlined(glasses, c.Linear(at + new Vector2(0, 0.05f), at, (0f, Rgba.Hex("#4a4a66")), (1f, Rgba.Hex("#141420"))));
        // The glint must follow the lens fill or it would be covered.
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.085f, 0.03f)).LineTo(at + new Vector2(-0.06f, 0.012f)), 0.008f, Palette.White, 0.7f);
    }

    private static void SnowMonkey(Canvas c, Vector2 at)
    {
        MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Rgba.Hex("#dfe3ea"), Rgba.Hex("#f19a93")), at, grin: false);
        // Earmuffs on a band, and a scarf under the chin.
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.13f, 0.03f)).CubicTo(at + new Vector2(-0.12f, 0.2f), at + new Vector2(0.11f, 0.2f), at + new Vector2(0.12f, 0.03f)), 0.028f, Palette.Outline);
        // The same curve again, narrower: 0.016 over 0.028 leaves a dark rim of 0.006 on each
        // side. Both copies of the curve must change together.
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.13f, 0.03f)).CubicTo(at + new Vector2(-0.12f, 0.2f), at + new Vector2(0.11f, 0.2f), at + new Vector2(0.12f, 0.03f)), 0.016f, Rgba.Hex("#e53950"));
        // The muffs are centred near the band's two ends and painted after it, which hides where
        // it stops.
        foreach (float x in new[] { -0.135f, 0.125f })
            c.FillOutlined(c.Path().Circle(at + new Vector2(x, 0.02f), 0.05f), c.Radial(at + new Vector2(x - 0.015f, 0.035f), 0.06f, (0f, Rgba.Hex("#ff9eb0")), (1f, Rgba.Hex("#e53950"))));
        // Only the path is made here. It is filled after the hanging end below, so that the wrap
        // lies on top.
        var scarf = c.Path().RoundRect(at.X - 0.12f, at.Y - 0.16f, 0.24f, 0.055f, 0.025f);
        // The hanging end reaches up to −0.13, which is 0.03 inside the wrap's lower edge at
        // −0.16, so no gap shows between them.
        c.FillOutlined(c.Path().RoundRect(at.X + 0.04f, at.Y - 0.21f, 0.045f, 0.08f, 0.015f), Rgba.Hex("#2e7dd1"));
        c.FillOutlined(scarf, Rgba.Hex("#2e7dd1"));
        // Two stripes in one path, each running exactly from the scarf's lower edge at −0.16 to
        // its upper edge at −0.105.
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.06f, -0.16f)).LineTo(at + new Vector2(-0.06f, -0.105f)).MoveTo(at + new Vector2(0, -0.16f)).LineTo(at + new Vector2(0, -0.105f)), 0.01f, Palette.White, 0.8f);
    }

    private static void Pirate(Canvas c, Vector2 at)
    {
        MonkeyPainter.PaintHead(c, MonkeyPainter.Tinted(Rgba.Hex("#7a4a26"), Palette.Face), at, grin: true);
        // The lower edge bends upwards in the middle, which keeps the kerchief off the face.
        var band = c.Path().MoveTo(at + new Vector2(-0.128f, 0.05f)).CubicTo(at + new Vector2(-0.11f, 0.17f), at + new Vector2(0.11f, 0.17f), at + new Vector2(0.128f, 0.05f))
            .QuadTo(at + new Vector2(0, 0.085f), at + new Vector2(-0.128f, 0.05f)).Close();
        // The knot's loose corner goes down before the kerchief, which then covers the point where
        // they join.
        c.FillOutlined(c.Path().Polygon(at + new Vector2(0.11f, 0.07f), at + new Vector2(0.19f, 0.03f), at + new Vector2(0.17f, 0.1f)), Palette.ShirtShade);
        c.FillOutlined(band, Palette.Shirt);
        foreach (var d in new[] { new Vector2(-0.07f, 0.1f), new Vector2(0, 0.125f), new Vector2(0.07f, 0.1f) })
            c.Fill(c.Path().Circle(at + d, 0.012f), Palette.White);
        // The patch over the eye nearer the trunk, on a strap.
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.125f, 0.06f)).LineTo(at + new Vector2(0.12f, -0.01f)), 0.01f, Palette.Outline);
        // Painted over the strap, whose line passes about 0.021 above the anchor at x = 0.012,
        // almost through the patch's centre. Moving either one means moving the other.
        c.FillOutlined(c.Path().Ellipse(at + new Vector2(0.012f, 0.02f), 0.032f, 0.036f), Palette.Outline);
    }

    private static void Headphones(Canvas c, Vector2 at)
    {
        // One path serves both strokes below, so the rim and the coloured band cannot drift apart.
        var arc = c.Path().MoveTo(at + new Vector2(-0.14f, 0.02f)).CubicTo(at + new Vector2(-0.14f, 0.22f), at + new Vector2(0.13f, 0.22f), at + new Vector2(0.13f, 0.02f));
        c.Stroke(arc, 0.034f, Palette.Outline);
        c.Stroke(arc, 0.02f, Rgba.Hex("#3949ab"));
        // These are the x positions of the arc's two ends, so each cup covers one end. Change them
        // together.
        foreach (float x in new[] { -0.14f, 0.13f })
        {
            c.FillOutlined(c.Path().RoundRect(at.X + x - 0.03f, at.Y - 0.035f, 0.06f, 0.1f, 0.025f), Rgba.Hex("#3949ab"));
            // The inner pad shares the cup's centre, 0.015 above the anchor, so an even border
            // stays round it.
            c.Fill(c.Path().RoundRect(at.X + x - 0.012f, at.Y - 0.015f, 0.024f, 0.06f, 0.01f), Rgba.Hex("#7fd4ff"));
        }
    }

    /// <summary>
    /// The anchor is the knot, not the head's centre; the caller moves it up and to the right.
    /// </summary>
    private static void Bow(Canvas c, Vector2 at)
    {
        var pink = Rgba.Hex("#ff5fa2");
        // The sign mirrors one loop into the other. Each starts and ends at the knot, which is
        // painted last to hide the join.
        foreach (float s in new[] { -1f, 1f })
            c.FillOutlined(c.Path().MoveTo(at).QuadTo(at + new Vector2(s * 0.05f, 0.06f), at + new Vector2(s * 0.075f, 0.02f))
                .QuadTo(at + new Vector2(s * 0.08f, -0.03f), at).Close(), pink);
        c.FillOutlined(c.Path().Circle(at, 0.018f), Palette.Lighter(pink, 0.3f));
    }

    /// <summary>A ninja's mask across the eyes, tied behind with its ends flying, and narrowed eyes in it.</summary>
    private static void Headband(Canvas c, Vector2 at)
    {
        var band = Rgba.Hex("#263238");
        // The flying ends come first, so the mask strip covers their root at the right side of the
        // head.
        c.FillOutlined(c.Path().MoveTo(at + new Vector2(0.115f, 0.04f)).QuadTo(at + new Vector2(0.19f, 0.05f), at + new Vector2(0.21f, -0.01f))
            .LineTo(at + new Vector2(0.185f, -0.015f)).QuadTo(at + new Vector2(0.16f, 0.02f), at + new Vector2(0.115f, 0.01f)).Close(), band);
        // The mask is a thick stroke along this curve, not a filled shape. At its middle it covers
        // roughly 0.006 to 0.061 above the anchor.
        var strip = c.Path().MoveTo(at + new Vector2(-0.135f, 0.02f)).QuadTo(at + new Vector2(-0.02f, 0.045f), at + new Vector2(0.13f, 0.025f));
        c.Stroke(strip, 0.07f, Palette.Outline);
        c.Stroke(strip, 0.055f, band);
        // The strip lies across the eye area of the finished head, so eyes are painted again on
        // top of it.
        foreach (float ex in new[] { -0.06f, 0.01f })
        {
            var e = at + new Vector2(ex, 0.03f);
            c.Fill(c.Path().Ellipse(e, 0.026f, 0.014f), Palette.White);
            // The pupil is set slightly left of the white's centre, so the look follows the turn
            // of the face.
            c.Fill(c.Path().Circle(e + new Vector2(-0.006f, -0.002f), 0.011f), Palette.Eye);
        }
    }

    /// <summary>
    /// The anchor is the centre of the brim, so the caller places the hat by where it rests on the
    /// head.
    /// </summary>
    private static void WizardHat(Canvas c, Vector2 at)
    {
        var purple = Rgba.Hex("#6a3fb5");
        c.FillOutlined(c.Path().Ellipse(at + new Vector2(0, 0.0f), 0.15f, 0.03f), Rgba.Lerp(purple, Palette.Outline, 0.3f));
        // The tip is at x = 0.05 and not above the middle, which makes the hat lean to the right.
        var cone = c.Path().MoveTo(at + new Vector2(-0.1f, 0.01f)).QuadTo(at + new Vector2(-0.02f, 0.1f), at + new Vector2(0.05f, 0.2f))
            .QuadTo(at + new Vector2(0.04f, 0.1f), at + new Vector2(0.1f, 0.01f)).Close();
        c.FillOutlined(cone, c.Linear(at + new Vector2(-0.1f, 0), at + new Vector2(0.1f, 0), (0f, Palette.Lighter(purple, 0.2f)), (1f, purple)));
        // The stars follow the cone's fill, which would otherwise hide them.
        EffectPainter.Star(c, at + new Vector2(-0.02f, 0.07f), 0.025f, Palette.Gold);
        EffectPainter.Star(c, at + new Vector2(0.04f, 0.035f), 0.016f, Palette.GoldLight);
    }

    // ---- the other characters ----

    private static void Guardian(Canvas c, Vector2 at)
    {
        // The ear is painted before the head and reaches 0.16 to the left against the head's
        // 0.135, so only its outer part shows.
        c.FillOutlined(c.Path().Circle(at + new Vector2(-0.13f, -0.01f), 0.03f), Palette.Skin);
        c.FillOutlined(c.Path().Circle(at, 0.135f), c.Radial(at + new Vector2(-0.04f, 0.05f), 0.17f, (0f, Palette.Lighter(Palette.Skin, 0.2f)), (0.7f, Palette.Skin), (1f, Palette.SkinShade)));
        var hair = c.Path().MoveTo(at + new Vector2(-0.14f, 0.01f)).CubicTo(at + new Vector2(-0.15f, 0.18f), at + new Vector2(0.12f, 0.2f), at + new Vector2(0.14f, 0.04f))
            .QuadTo(at + new Vector2(0.05f, 0.09f), at + new Vector2(-0.02f, 0.07f)).QuadTo(at + new Vector2(-0.07f, 0.06f), at + new Vector2(-0.1f, -0.01f)).Close();
        // A second closed outline, the tuft, is added to the same path. The result is dropped
        // because the path itself is changed, and the single fill below then paints both.
        hair.MoveTo(at + new Vector2(-0.01f, 0.13f)).QuadTo(at + new Vector2(0.01f, 0.21f), at + new Vector2(0.07f, 0.19f)).QuadTo(at + new Vector2(0.03f, 0.16f), at + new Vector2(0.035f, 0.12f)).Close();
        c.FillOutlined(hair, Palette.Hair);
        // Stroked twice over the hair, 0.042 dark and 0.027 coloured, which leaves a rim of 0.0075
        // on each side.
        var band = c.Path().MoveTo(at + new Vector2(-0.135f, 0.035f)).QuadTo(at + new Vector2(0, 0.115f), at + new Vector2(0.136f, 0.04f));
        c.Stroke(band, 0.042f, Palette.Outline);
        c.Stroke(band, 0.027f, Palette.Scarf);
        // The knot sits at the left, behind the head, since this face looks to the right.
        c.FillOutlined(c.Path().Polygon(at + new Vector2(-0.13f, 0.04f), at + new Vector2(-0.2f, 0.075f), at + new Vector2(-0.18f, 0.005f)), Palette.Scarf);
        // The eyes lie at −0.01 and 0.06, right of the centre; the monkeys' features are shifted
        // to the left instead.
        foreach (float x in new[] { -0.01f, 0.06f })
        {
            c.Fill(c.Path().Ellipse(at + new Vector2(x, -0.005f), 0.018f, 0.026f), Palette.Eye);
            c.Fill(c.Path().Circle(at + new Vector2(x + 0.006f, 0.005f), 0.007f), Palette.White);
        }
        c.Fill(c.Path().Ellipse(at + new Vector2(0.075f, -0.05f), 0.026f, 0.016f), Palette.Cheek, 0.7f);
        c.Stroke(c.Path().MoveTo(at + new Vector2(0.0f, -0.06f)).QuadTo(at + new Vector2(0.04f, -0.1f), at + new Vector2(0.085f, -0.055f)), 0.013f, Palette.Eye);
        // The collar of the red shirt.
        c.FillOutlined(c.Path().MoveTo(at + new Vector2(-0.11f, -0.2f)).QuadTo(at + new Vector2(0, -0.1f), at + new Vector2(0.11f, -0.2f)).Close(), Palette.Shirt);
    }

    /// <summary>
    /// An overload of the public Figure, chosen by its canvas argument; the switch calls it for
    /// index 11.
    /// </summary>
    private static void Figure(Canvas c, Vector2 at)
    {
        // The shoulders' curve peaks at −0.14, exactly where the head painted next has its lowest
        // point (−0.02 − 0.12), so head and body touch.
        c.FillOutlined(c.Path().MoveTo(at + new Vector2(-0.13f, -0.2f)).QuadTo(at + new Vector2(0, -0.08f), at + new Vector2(0.13f, -0.2f)).Close(), Palette.Tunic);
        c.FillOutlined(c.Path().Circle(at + new Vector2(0, -0.02f), 0.12f), c.Radial(at + new Vector2(-0.04f, 0.02f), 0.16f, (0f, Palette.Lighter(Palette.SkinShade, 0.3f)), (1f, Palette.SkinShade)));
        foreach (float x in new[] { -0.04f, 0.04f })
        {
            c.Fill(c.Path().Ellipse(at + new Vector2(x, -0.02f), 0.015f, 0.022f), Palette.Eye);
            c.Fill(c.Path().Ellipse(at + new Vector2(x * 1.6f, -0.065f), 0.022f, 0.014f), Palette.Cheek, 0.6f);
        }
        c.Stroke(c.Path().MoveTo(at + new Vector2(-0.04f, -0.075f)).QuadTo(at + new Vector2(0, -0.105f), at + new Vector2(0.04f, -0.075f)), 0.012f, Palette.Eye);
        // The brim comes after the head to cover its top, and before the crown, which stands on
        // it. It reaches 0.19 of the 0.2 available on each side.
        c.FillOutlined(c.Path().Ellipse(at + new Vector2(0, 0.07f), 0.19f, 0.04f), Palette.Straw);
        var crown = c.Path().MoveTo(at + new Vector2(-0.085f, 0.075f)).QuadTo(at + new Vector2(-0.08f, 0.18f), at + new Vector2(0, 0.175f))
            .QuadTo(at + new Vector2(0.08f, 0.18f), at + new Vector2(0.085f, 0.075f)).Close();
        c.FillOutlined(crown, Palette.StrawLight);
        // The ribbon is 0.17 wide, the same as the crown at its foot; widen them together.
        c.Fill(c.Path().RoundRect(at.X - 0.085f, at.Y + 0.08f, 0.17f, 0.025f, 0.008f), Palette.ShirtShade);
    }

    /// <summary>
    /// The shared face of the zabo, storm cloud and sun. The anchor is the midpoint between the
    /// eyes; spread is half the distance between them, and size is an eye's half height, from which
    /// cheeks and mouth take their proportions.
    /// </summary>
    private static void Face(Canvas c, Vector2 at, float spread, float size, bool grin)
    {
        foreach (float x in new[] { -spread, spread })
        {
            c.Fill(c.Path().Ellipse(at + new Vector2(x, 0), size * 0.8f, size), Palette.Eye);
            c.Fill(c.Path().Circle(at + new Vector2(x + size * 0.3f, size * 0.4f), size * 0.35f), Palette.White);
            c.Fill(c.Path().Ellipse(at + new Vector2(x * 1.7f, -size * 1.8f), size * 1.1f, size * 0.7f), Palette.Cheek, 0.6f);
        }
        // With spread 0.045 and size 0.02 the corners are at ±0.036 across and 0.032 down. The
        // control point is 0.068 down, so the curve itself reaches only 0.05.
        var mouth = c.Path().MoveTo(at + new Vector2(-spread * 0.8f, -size * 1.6f)).QuadTo(at + new Vector2(0, -size * 3.4f), at + new Vector2(spread * 0.8f, -size * 1.6f));
        // A grin extends the same path back to its first corner along a shallower curve. With size
        // 0.02 that edge dips to 0.037 against 0.05 for the lower lip, giving a crescent 0.013
        // thick. Otherwise the open curve is just stroked.
        if (grin) c.FillOutlined(mouth.QuadTo(at + new Vector2(0, -size * 2.1f), at + new Vector2(-spread * 0.8f, -size * 1.6f)).Close(), Palette.White, 0.6f);
        else c.Stroke(mouth, size * 0.5f, Palette.Eye);
    }

    private static void ZaboFace(Canvas c, Vector2 at)
    {
        ZaboPainter.Zabo(c, at + new Vector2(0, -0.02f), 0.15f);
        // Painted after the zabo, with the eyes 0.01 above the zabo's own point.
        Face(c, at + new Vector2(0, -0.01f), 0.045f, 0.02f, grin: true);
    }

    private static void Bird(Canvas c, Vector2 at)
    {
        var blue = Rgba.Hex("#3d8fe0");
        // The crest goes before the body, whose round top rises past the crest's base at 0.12 and
        // hides it.
        c.FillOutlined(c.Path().Polygon(at + new Vector2(-0.04f, 0.12f), at + new Vector2(0.02f, 0.2f), at + new Vector2(0.04f, 0.12f)), blue);
        c.FillOutlined(c.Path().Circle(at, 0.14f), c.Radial(at + new Vector2(-0.04f, 0.05f), 0.18f, (0f, Palette.Lighter(blue, 0.35f)), (1f, blue)));
        c.Fill(c.Path().Ellipse(at + new Vector2(0, -0.06f), 0.085f, 0.07f), Rgba.Hex("#fff3d6"));
        c.FillOutlined(c.Path().Ellipse(at + new Vector2(0.13f, -0.02f), 0.035f, 0.065f, 0.4f), Rgba.Lerp(blue, Palette.Outline, 0.2f));
        foreach (float x in new[] { -0.045f, 0.045f })
        {
            c.FillOutlined(c.Path().Circle(at + new Vector2(x, 0.03f), 0.028f), Palette.White, 0.6f);
            c.Fill(c.Path().Circle(at + new Vector2(x + 0.005f, 0.03f), 0.015f), Palette.Eye);
        }
        // The beak is last so that it lies over both the body and the pale belly.
        c.FillOutlined(c.Path().Polygon(at + new Vector2(-0.03f, -0.01f), at + new Vector2(0.03f, -0.01f), at + new Vector2(0, -0.055f)), Rgba.Hex("#ffa726"));
    }

    private static void StormCloud(Canvas c, Vector2 at)
    {
        // The overlapping circles and the flat bar form one path, so the fill joins them into a
        // single cloud.
        var cloud = c.Path().Circle(at + new Vector2(-0.08f, 0.0f), 0.075f).Circle(at + new Vector2(0.0f, 0.05f), 0.095f)
            .Circle(at + new Vector2(0.085f, 0.0f), 0.075f).RoundRect(at.X - 0.15f, at.Y - 0.07f, 0.3f, 0.08f, 0.04f);
        var bolt = c.Path().Polygon(at + new Vector2(0.01f, -0.06f), at + new Vector2(-0.04f, -0.14f), at + new Vector2(0.0f, -0.14f),
            at + new Vector2(-0.025f, -0.2f), at + new Vector2(0.05f, -0.11f), at + new Vector2(0.015f, -0.11f), at + new Vector2(0.04f, -0.06f));
        // The bolt starts at −0.06, just inside the cloud's lower edge at −0.07, and is painted
        // first so that it seems to come out of the cloud.
        c.FillOutlined(bolt, Palette.Warning);
        // A stroke lies half inside its path, so twice the outline width leaves one width showing
        // outside. The fill that follows covers the inner half, along with the lines where the
        // circles overlap; swapping the two would show them.
        c.Fill(cloud.Stroked(2 * c.Outline), Palette.Outline);
        c.Fill(cloud, c.Linear(at + new Vector2(0, 0.14f), at + new Vector2(0, -0.07f), (0f, Rgba.Hex("#9fb0c4")), (1f, Palette.RainCloud)));
        Face(c, at + new Vector2(0, 0.01f), 0.045f, 0.018f, grin: false);
    }

    private static void Snowman(Canvas c, Vector2 at)
    {
        c.FillOutlined(c.Path().Circle(at + new Vector2(0, -0.03f), 0.13f), c.Radial(at + new Vector2(-0.04f, 0.02f), 0.17f, (0f, Palette.White), (1f, Palette.SnowShade)));
        // A black hat with a red band.
        c.FillOutlined(c.Path().Ellipse(at + new Vector2(0, 0.085f), 0.12f, 0.025f), Palette.Outline);
        // The hat's crown starts at the height of the brim's centre and is painted over it,
        // leaving the front of the brim in view.
        c.FillOutlined(c.Path().RoundRect(at.X - 0.075f, at.Y + 0.085f, 0.15f, 0.1f, 0.012f), Rgba.Hex("#2b2b35"));
        c.Fill(c.Path().RoundRect(at.X - 0.075f, at.Y + 0.09f, 0.15f, 0.025f, 0.005f), Palette.Shirt);
        foreach (float x in new[] { -0.045f, 0.045f })
            c.Fill(c.Path().Circle(at + new Vector2(x, 0.0f), 0.017f), Palette.Outline);
        // The nose is a long triangle pointing right, painted after the eyes.
        c.FillOutlined(c.Path().Polygon(at + new Vector2(-0.005f, -0.02f), at + new Vector2(0.11f, -0.05f), at + new Vector2(-0.005f, -0.055f)), Rgba.Hex("#ff8a1f"));
        // Four pebbles form the smile: x goes −0.05, −0.017, 0.016, 0.049, and the sine lowers the
        // middle two by about 0.013 while the outer two stay at −0.09. The division by 3f must
        // stay in floating point, or the curve would be lost.
        for (int i = 0; i < 4; i++)
            c.Fill(c.Path().Circle(at + new Vector2(-0.05f + i * 0.033f, -0.09f - MathF.Sin(i / 3f * MathF.PI) * 0.015f), 0.009f), Palette.Outline);
    }

    private static void Sun(Canvas c, Vector2 at)
    {
        var rays = c.Path();
        for (int i = 0; i < 12; i++)
        {
            // Each ray has a twelfth of the circle, 30 degrees: a is its middle, and b and d lie
            // 15 degrees to either side, so neighbouring rays meet at their bases.
            float a = i * MathF.Tau / 12, b = a + MathF.Tau / 24, d = a - MathF.Tau / 24;
            // Bases lie at radius 0.11 and tips at 0.185. With the usual anchor the ray pointing
            // down ends at −0.2, the bottom edge of the icon, so there is no room for longer ones.
            rays.Polygon(at + new Vector2(MathF.Cos(d), MathF.Sin(d)) * 0.11f, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.185f, at + new Vector2(MathF.Cos(b), MathF.Sin(b)) * 0.11f);
        }
        c.FillOutlined(rays, Palette.GoldDark);
        // The disc's radius of 0.125 is larger than the rays' base radius of 0.11, so it hides the
        // bases and must be painted after them.
        c.FillOutlined(c.Path().Circle(at, 0.125f), c.Radial(at + new Vector2(-0.04f, 0.04f), 0.16f, (0f, Palette.GoldLight), (0.6f, Palette.Gold), (1f, Palette.GoldDark)));
        Face(c, at + new Vector2(0, 0.01f), 0.045f, 0.02f, grin: true);
    }
}
