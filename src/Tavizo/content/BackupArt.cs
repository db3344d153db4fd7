using System.Numerics;
using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Content;

/// <summary>The pictures of the cloud backup box: the icons of its three choices and the plate that
/// says what lies where. Sizes are canvas pixels.</summary>
public static class BackupArt
{
    private static readonly Rgba Outline = Rgba.Hex("#3b2414");

    private static Func<float, float, float> CloudShape(float s) =>
        Union(Circle(32 * s, 46 * s, 16 * s), Circle(52 * s, 38 * s, 20 * s), Circle(70 * s, 47 * s, 14 * s), RoundBox(51 * s, 52 * s, 33 * s, 10 * s, 10 * s));

    /// <summary>A cloud with an arrow into it (up) or out of it (down).</summary>
    public static Sprite CloudArrow(bool up, int px) => MenuArt.Cached($"cloud-arrow-{up}-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(CloudShape(s), Rgba.White);
        float tip = up ? 44 * s : 94 * s, back = up ? 66 * s : 72 * s;
        var head = Polygon(new Vector2(51 * s, tip), new Vector2(66 * s, back), new Vector2(36 * s, back));
        var shaft = up ? RoundBox(51 * s, 80 * s, 6 * s, 15 * s, 2 * s) : RoundBox(51 * s, 58 * s, 6 * s, 16 * s, 2 * s);
        var arrow = Union(head, shaft);
        p.Fill((x, y) => arrow(x, y) - 4 * s, Outline.WithAlpha(0.55f));
        p.Fill(arrow, Rgba.Hex("#ffe066"));
    });

    /// <summary>A dustbin with its lid.</summary>
    public static Sprite TrashIcon(int px) => MenuArt.Cached($"trash-{px}", px, px, p =>
    {
        float s = px / 100f;
        var bin = Polygon(new Vector2(28 * s, 34 * s), new Vector2(72 * s, 34 * s), new Vector2(66 * s, 86 * s), new Vector2(34 * s, 86 * s));
        p.Fill(bin, Rgba.White);
        p.Fill(RoundBox(50 * s, 26 * s, 27 * s, 5 * s, 3 * s), Rgba.White);
        p.Fill(RoundBox(50 * s, 18 * s, 9 * s, 5 * s, 3 * s), Rgba.White);
        foreach (float x in new[] { 41f, 50f, 59f })
            p.Fill(Segment(x * s, 44 * s, x * s, 76 * s, 2.5f * s), Rgba.Hex("#c62828"));
    });

    /// <summary>The plate that says what progress lies on this computer and in the cloud.</summary>
    public static Sprite StatePlate(int w, int h) => MenuArt.Cached($"backup-state-{w}x{h}", w, h, p =>
    {
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, 30), Rgba.Hex("#8d5a33").WithAlpha(0.35f));
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 8, h / 2f - 8, 24), Rgba.Hex("#fff8e7"));
    });
}
