using System.Numerics;
using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Content;

/// <summary>The pictures of the boot screen that the menu and the play scene do not already have,
/// painted in code and cached.</summary>
public static class BootArt
{
    private static Sprite Cached(string name, int w, int h, Action<MenuPainter> paint) =>
        MenuArt.Cached(name, w, h, paint);

    /// <summary>A ring of golden beads that grow and brighten round the circle; turned, it reads as work going on.</summary>
    public static Sprite LoadingRing(int d) => Cached($"boot-loading-ring-{d}", d, d, p =>
    {
        const int beads = 12;
        float c = d / 2f, orbit = d * 0.38f;
        for (int i = 0; i < beads; i++)
        {
            float t = (float)i / (beads - 1);
            float a = i * MathF.Tau / beads;
            float x = c + orbit * MathF.Cos(a), y = c + orbit * MathF.Sin(a);
            float r = d * (0.035f + 0.05f * t);
            p.Fill(Circle(x, y, r + d * 0.012f), Palette.Outline.WithAlpha(0.5f + 0.5f * t));
            p.Fill(Circle(x, y, r), Rgba.Lerp(Palette.GoldDark, Palette.GoldLight, t).WithAlpha(0.5f + 0.5f * t));
        }
    });

    /// <summary>The symbol over the hard error box: a cloud with a red cross badge.</summary>
    public static Sprite NoConnectionIcon(int px) => Cached($"boot-no-connection-{px}", px, px, p =>
    {
        float s = px / 100f;
        var cloud = Union(Circle(34 * s, 54 * s, 16 * s), Circle(52 * s, 44 * s, 22 * s), Circle(70 * s, 56 * s, 14 * s),
            RoundBox(52 * s, 62 * s, 30 * s, 8 * s, 8 * s));
        p.Fill((x, y) => cloud(x, y) - 4 * s, Palette.Outline);
        p.Fill(cloud, Palette.Cloud);
        p.Fill(Circle(74 * s, 74 * s, 17 * s), Palette.Outline);
        p.Fill(Circle(74 * s, 74 * s, 13.5f * s), Rgba.Hex("#e53935"));
        p.Fill(Union(Segment(68 * s, 68 * s, 80 * s, 80 * s, 2.8f * s), Segment(80 * s, 68 * s, 68 * s, 80 * s, 2.8f * s)), Palette.White);
    });

    /// <summary>The symbol over the soft error box: a player's head and shoulders with a question mark.</summary>
    public static Sprite AccountIcon(int px) => Cached($"boot-account-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Circle(44 * s, 36 * s, 20 * s), Palette.Outline);
        p.Fill(Circle(44 * s, 36 * s, 16 * s), Palette.Skin);
        p.Fill(RoundBox(44 * s, 76 * s, 32 * s, 18 * s, 16 * s), Palette.Outline);
        p.Fill(RoundBox(44 * s, 76 * s, 28 * s, 14 * s, 13 * s), Rgba.Hex("#42a5f5"));
        p.Fill(Circle(78 * s, 30 * s, 16 * s), Palette.Outline);
        p.Fill(Circle(78 * s, 30 * s, 13 * s), Palette.Gold);
        p.Fill(Within(Ring(78 * s, 26 * s, 6 * s, 2.5f * s), (x, y) => y - 28 * s), Palette.Outline);
        p.Fill(Segment(84 * s, 28 * s, 78 * s, 33 * s, 2.5f * s), Palette.Outline);
        p.Fill(Circle(78 * s, 38 * s, 2.5f * s), Palette.Outline);
    });

    /// <summary>The symbol over the update box: a green arrow down into a tray.</summary>
    public static Sprite UpdateIcon(int px) => Cached($"boot-update-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Circle(50 * s, 50 * s, 44 * s), Palette.Outline);
        p.Fill(Circle(50 * s, 50 * s, 39 * s), Palette.Leaf);
        var arrow = Union(RoundBox(50 * s, 40 * s, 8 * s, 16 * s, 3 * s),
            Polygon(new Vector2(32 * s, 50 * s), new Vector2(68 * s, 50 * s), new Vector2(50 * s, 70 * s)));
        p.Fill(arrow, Palette.White);
        p.Fill(RoundBox(50 * s, 76 * s, 20 * s, 3.5f * s, 3 * s), Palette.White);
    });
}
