using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Cards, bars, buttons, icons, result stars and title ribbons for the screens, in canvas pixels.</summary>
public static class ScreenPainter
{
    /// <summary>A row inside a card: a sunken strip of the card's colour, edged like the card.</summary>
    public static Bitmap Row(int w, int h)
    {
        var c = Canvas.ForScreen(w, h);
        float r = h * 0.22f, edge = MathF.Max(2, h * 0.03f);
        c.Fill(c.Path().RoundRect(0, 0, w, h, r), Palette.CardEdge);
        c.Fill(c.Path().RoundRect(edge, edge, w - 2 * edge, h - 2 * edge, r - edge),
            c.Linear(new(0, 0), new(0, h), (0f, Palette.Darker(Palette.Card, 0.06f)), (1f, Palette.Card)));
        return c.ToBitmap();
    }

    /// <summary>A rounded red plate with a darker edge: a heading that is no ribbon (a card has one ribbon).</summary>
    public static Bitmap Plate(int w, int h)
    {
        var c = Canvas.ForScreen(w, h);
        float r = h * 0.3f, edge = MathF.Max(3, h * 0.05f);
        c.Fill(c.Path().RoundRect(0, 0, w, h, r), Palette.Outline);
        c.Fill(c.Path().RoundRect(edge, edge, w - 2 * edge, h - 2 * edge, r - edge),
            c.Linear(new(0, 0), new(0, h), (0f, Rgba.Hex("#ef5350")), (1f, Rgba.Hex("#c62828"))));
        return c.ToBitmap();
    }

    public static Bitmap HudBar(int w, int h)
    {
        var c = Canvas.ForScreen(w, h);
        var bar = c.Path().RoundRect(1, 1, w - 2, h - 2, h * 0.35f);
        // Dark enough that white figures read over white clouds and a bright bolt alike.
        c.Fill(bar, c.Linear(new(0, 0), new(0, h), (0f, Palette.Outline.WithAlpha(0.86f)), (1f, Palette.Outline.WithAlpha(0.94f))));
        c.Stroke(c.Path().RoundRect(3, 3, w - 6, h - 6, h * 0.33f), MathF.Max(2, h * 0.03f), Palette.White, 0.35f);
        return c.ToBitmap();
    }

    public static Bitmap HudChip(int w, int h)
    {
        var c = Canvas.ForScreen(w, h);
        var chip = c.Path().RoundRect(2, 2, w - 4, h - 4, (h - 4) / 2f);
        c.Fill(chip, c.Linear(new(0, 0), new(0, h), (0f, Palette.White.WithAlpha(0.2f)), (1f, Palette.White.WithAlpha(0.08f))));
        c.Stroke(chip, MathF.Max(2, h * 0.03f), Palette.White, 0.3f);
        return c.ToBitmap();
    }

    /// <summary>A red heart with a zabo on it (an icon canvas has y up).</summary>
    public static Bitmap ZaboLivesIcon(int px)
    {
        var c = Canvas.ForIcon(px);
        var heart = c.Path().MoveTo(0, -0.4f)
            .CubicTo(new(-0.2f, -0.26f), new(-0.47f, -0.06f), new(-0.45f, 0.15f))
            .CubicTo(new(-0.43f, 0.37f), new(-0.14f, 0.45f), new(0, 0.25f))
            .CubicTo(new(0.14f, 0.45f), new(0.43f, 0.37f), new(0.45f, 0.15f))
            .CubicTo(new(0.47f, -0.06f), new(0.2f, -0.26f), new(0, -0.4f)).Close();
        c.FillOutlined(heart, c.Linear(new(0, 0.4f), new(0, -0.4f), (0f, Palette.Lighter(Palette.Shirt, 0.2f)), (1f, Palette.ShirtShade)));
        c.Fill(c.Path().Ellipse(new(-0.22f, 0.22f), 0.08f, 0.05f), Palette.White, 0.55f);
        ZaboPainter.Zabo(c, new(0, -0.02f), 0.19f);
        return c.ToBitmap();
    }

    public static Bitmap ButtonFace(ButtonColor colour, int w, int h)
    {
        var c = Canvas.ForScreen(w, h);
        Glossy(c, c.Path().RoundRect(2, 2, w - 4, h - 4, (h - 4) / 2f), Palette.ButtonColour(colour), w, h);
        return c.ToBitmap();
    }

    public static Bitmap RoundButton(ButtonColor colour, int d)
    {
        var c = Canvas.ForScreen(d, d);
        Glossy(c, c.Path().Circle(new(d / 2f, d / 2f), d / 2f - 2), Palette.ButtonColour(colour), d, d);
        return c.ToBitmap();
    }

    /// <summary>A small round badge on a button's corner: white with a dark rim (for a count), or
    /// dark with a light rim (for a key), so that it reads on any button colour.</summary>
    public static Bitmap Badge(bool light, int d)
    {
        var c = Canvas.ForScreen(d, d);
        var disc = c.Path().Circle(new(d / 2f, d / 2f), d / 2f - 2);
        c.Fill(disc, light ? Palette.Outline : Palette.White);
        c.Fill(c.Path().Circle(new(d / 2f, d / 2f), d / 2f - 2 - MathF.Max(3, d * 0.07f)),
            light ? Palette.White : Palette.Outline.WithAlpha(0.88f));
        return c.ToBitmap();
    }

    // A raised face: dark rim, a lower lip, a body gradient and a soft gloss over the top half.
    private static void Glossy(Canvas c, VectorPath shape, Rgba colour, int w, int h)
    {
        float lip = MathF.Max(3, h * 0.07f);
        c.Fill(shape, Palette.Darker(colour, 0.45f));
        var face = Inset(c, shape, w, h, lip);
        c.Fill(face, c.Linear(new(0, 0), new(0, h), (0f, Palette.Lighter(colour, 0.25f)), (0.7f, colour), (1f, Palette.Darker(colour, 0.15f))));
        c.PushClip(face);
        c.Fill(c.Path().Ellipse(new(w / 2f, h * 0.12f), w * 0.46f, h * 0.32f), Palette.White, 0.35f);
        c.PopClip();
    }

    private static VectorPath Inset(Canvas c, VectorPath shape, int w, int h, float lip)
    {
        // The same outline shrunk towards the top, leaving the darker lip showing below.
        var m = Matrix3x2.CreateScale((w - lip) / w, (h - lip * 1.6f) / h, new Vector2(w / 2f, lip * 0.2f));
        var p = c.Path();
        foreach (var contour in shape.Contours)
        {
            p.MoveTo(Vector2.Transform(contour[0], m));
            foreach (var q in contour.Skip(1)) p.LineTo(Vector2.Transform(q, m));
            p.Close();
        }
        return p;
    }

    public static Bitmap ArrowIcon(bool right, int px)
    {
        var c = Canvas.ForIcon(px);
        float d = right ? 1 : -1;
        var points = new Vector2[] { new(0.36f * d, 0), new(0.02f * d, 0.32f), new(0.02f * d, 0.14f), new(-0.33f * d, 0.14f),
            new(-0.33f * d, -0.14f), new(0.02f * d, -0.14f), new(0.02f * d, -0.32f) };
        // Mirroring turns the winding round, and the rounded edge added to it would then cancel the
        // arrow out: the left one is laid the same way round as the right.
        if (!right) Array.Reverse(points);
        var arrow = c.Path().Polygon(points);
        var round = arrow.Stroked(0.06f).Add(arrow);
        c.Fill(round.Stroked(0.05f), Palette.Outline, 0.35f);
        c.Fill(round, Palette.White);
        return c.ToBitmap();
    }

    public static Bitmap ZaboIcon(int px)
    {
        var c = Canvas.ForIcon(px);
        ZaboPainter.Zabo(c, new(0, -0.06f), 0.36f);
        return c.ToBitmap();
    }

    public static Bitmap ClockIcon(int px)
    {
        var c = Canvas.ForIcon(px);
        PowerUpPainter.Clock(c, 1.02f);
        return c.ToBitmap();
    }

    /// <param name="places">Star places shown: three, or two on a level that cannot give the third.</param>
    public static Bitmap Stars(int filled, int places = 3)
    {
        var c = Canvas.ForScreen(600, 220);
        var spots = places == 3
            ? new[] { (new Vector2(110, 130), 78f), (new Vector2(300, 100), 96f), (new Vector2(490, 130), 78f) }
            : new[] { (new Vector2(195, 115), 88f), (new Vector2(405, 115), 88f) };
        for (int i = 0; i < spots.Length; i++)
        {
            var (at, r) = spots[i];
            var star = c.Path().Star(at, r, r * 0.5f, 5, -MathF.PI / 2);
            var rounded = star.Stroked(r * 0.12f).Add(star);
            if (i < filled)
            {
                c.Fill(rounded.Stroked(8), Palette.Outline);
                c.Fill(rounded, c.Radial(at + new Vector2(-r * 0.3f, -r * 0.3f), r * 1.3f, (0f, Palette.GoldLight), (0.55f, Palette.Gold), (1f, Palette.GoldDark)));
                c.Fill(c.Path().Ellipse(at + new Vector2(-r * 0.22f, -r * 0.3f), r * 0.2f, r * 0.1f, -0.6f), Palette.White, 0.8f);
            }
            else
            {
                c.Fill(rounded, Palette.StarEmpty, 0.3f);
                c.Stroke(rounded.Contours.Count > 0 ? star : star, 7, Palette.StarEmpty, 0.9f);
            }
        }
        return c.ToBitmap();
    }
}
