using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Content;

/// <summary>
/// The pictures of the account screens: the avatar collection (the game's own characters on round
/// medallions of different colours), the default avatar, and the face of a text field.
/// </summary>
public static class AccountArt
{
    /// <summary>Built-in avatars, then the default one at the last index.</summary>
    public const int AvatarCount = 18;

    private static readonly Rgba Outline = Rgba.Hex("#3b2414");

    private static readonly Rgba[] Medallions =
    {
        Rgba.Hex("#4fc3f7"), Rgba.Hex("#81c784"), Rgba.Hex("#ffb74d"),
        Rgba.Hex("#f06292"), Rgba.Hex("#ba68c8"), Rgba.Hex("#fff176"),
    };

    /// <summary>Avatar <paramref name="index"/> of the collection (0 to 17; 17 is the default).</summary>
    public static Sprite Avatar(int index, int px) => MenuArt.Cached($"avatar-{index}-{px}", px, px, p =>
    {
        float r = px / 2f;
        Rgba face = index switch
        {
            < 12 => Medallions[index % 6],
            12 => Rgba.Hex("#ffe082"),
            < 17 => Medallions[(index - 13) * 2 % 6],
            _ => Rgba.Hex("#cfd8dc"),
        };
        p.Fill(Circle(r, r, r - 2), Outline);
        p.Fill(Circle(r, r, r - 2 - px * 0.04f), (_, y) => Rgba.Lerp(Rgba.Lerp(face, Rgba.White, 0.4f), face, y / px));
        int inner = (int)(px * 0.78f);
        Bitmap? figure = index switch
        {
            < 6 => MonkeyPainter.Portrait(false, inner),
            < 12 => MonkeyPainter.Portrait(true, inner),
            12 => ScreenPainter.ZaboIcon(inner),
            < 17 => PowerUpPainter.Icon(index - 13, inner),
            _ => null,
        };
        // The figure is painted at the picture's detail; its place is given in canvas pixels.
        if (figure != null)
            Over(p.Bitmap, figure, (int)MathF.Round((px - inner) / 2 * p.Detail), (int)MathF.Round(((px - inner) / 2 + (index < 12 ? px / 20 : 0)) * p.Detail));
        else
        {
            // The default: a plain head and shoulders, until the player picks a picture.
            var grey = Rgba.Hex("#78909c");
            p.Fill(Within(Ellipse(r, px * 0.92f, px * 0.32f, px * 0.26f), Circle(r, r, r - 2 - px * 0.04f)), grey);
            p.Fill(Circle(r, px * 0.42f, px * 0.18f), grey);
        }
    });

    /// <summary>The white face of a text field, with a soft inner shadow along the top.</summary>
    public static Sprite Field(int w, int h) => MenuArt.Cached($"field-{w}x{h}", w, h, p =>
    {
        float rad = h * 0.3f;
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, rad), Outline.WithAlpha(0.8f));
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 7, h / 2f - 7, rad - 5), Rgba.Hex("#e8dcc4"));
        p.Fill(RoundBox(w / 2f, h / 2f + 4, w / 2f - 9, h / 2f - 11, rad - 7), Rgba.White);
    });

    /// <summary>Draws <paramref name="top"/> over <paramref name="dst"/> at (x, y), blending by alpha.</summary>
    private static void Over(Bitmap dst, Bitmap top, int x, int y)
    {
        for (int ty = 0; ty < top.Height; ty++)
        {
            int dy = y + ty;
            if (dy < 0 || dy >= dst.Height) continue;
            for (int tx = 0; tx < top.Width; tx++)
            {
                int dx = x + tx;
                if (dx < 0 || dx >= dst.Width) continue;
                int s = (ty * top.Width + tx) * 4, d = (dy * dst.Width + dx) * 4;
                float a = top.Pixels[s + 3] / 255f;
                if (a <= 0) continue;
                for (int k = 0; k < 3; k++)
                    dst.Pixels[d + k] = (byte)Math.Round(top.Pixels[s + k] * a + dst.Pixels[d + k] * (1 - a));
                dst.Pixels[d + 3] = (byte)Math.Round(255 * (a + dst.Pixels[d + 3] / 255f * (1 - a)));
            }
        }
    }
}
