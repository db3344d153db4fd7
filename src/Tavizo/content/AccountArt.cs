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

    /// <summary>Avatar <paramref name="index"/> of the collection (0 to 17; 17 is the default): a character of
    /// its own on a round medallion; the default, which also stands in for a missing account photo, is the
    /// troop's monkey in the grey of a picture not chosen yet.</summary>
    public static Sprite Avatar(int index, int px) => MenuArt.Cached($"avatar-{index}-{px}", px, px, p =>
    {
        float r = px / 2f;
        bool chosen = index >= 0 && index < AvatarPainter.Count;
        Rgba face = chosen ? AvatarPainter.Medallions[index] : Rgba.Hex("#cfd8dc");
        p.Fill(Circle(r, r, r - 2), Outline);
        p.Fill(Circle(r, r, r - 2 - px * 0.04f), (_, y) => Rgba.Lerp(Rgba.Lerp(face, Rgba.White, 0.4f), face, y / px));
        int inner = (int)(px * 0.8f);
        var figure = chosen ? AvatarPainter.Figure(index, inner) : AvatarPainter.Placeholder(inner);
        // The figure is painted at the picture's detail; its place is given in canvas pixels.
        Over(p.Bitmap, figure, (int)MathF.Round((px - inner) / 2 * p.Detail), (int)MathF.Round(((px - inner) / 2 + px / 40) * p.Detail));
    });

    /// <summary>The mark round the avatar the player has now: a gold ring with a tick on its corner.</summary>
    public static Sprite ChosenMark(int px) => MenuArt.Cached($"avatar-chosen-{px}", px, px, p =>
    {
        float r = px / 2f, w = px * 0.05f;
        var gold = Rgba.Hex("#ffc93c");
        p.Fill(Ring(r, r, r - w - 3, w + 2), Outline);
        p.Fill(Ring(r, r, r - w - 3, w), gold);
        float bx = px * 0.83f, by = px * 0.83f, br = px * 0.15f;
        p.Fill(Circle(bx, by, br + 3), Outline);
        p.Fill(Circle(bx, by, br), Rgba.Hex("#43a047"));
        float t = br * 0.17f;
        p.Fill(Segment(bx - br * 0.45f, by, bx - br * 0.1f, by + br * 0.38f, t), Rgba.White);
        p.Fill(Segment(bx - br * 0.1f, by + br * 0.38f, bx + br * 0.5f, by - br * 0.4f, t), Rgba.White);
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
