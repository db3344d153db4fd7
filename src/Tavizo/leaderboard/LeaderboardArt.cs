using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Leaderboard;

/// <summary>The pictures of the leaderboard box: the podium of the best three, the rows below them,
/// the player's card and the scroll arrows. Sizes are canvas pixels.</summary>
public static class LeaderboardArt
{
    private static readonly Rgba Outline = Rgba.Hex("#3b2414");

    /// <summary>Gold, silver and bronze, light and deep, for places 1 to 3.</summary>
    private static (Rgba Light, Rgba Deep) Metal(int place) => place switch
    {
        1 => (Rgba.Hex("#ffe27a"), Rgba.Hex("#e69a17")),
        2 => (Rgba.Hex("#eef2f5"), Rgba.Hex("#9aa7b3")),
        _ => (Rgba.Hex("#f3b27a"), Rgba.Hex("#b8672e")),
    };

    /// <summary>One column of the podium, in its place's metal, with the place's number painted large.</summary>
    public static Sprite Podium(int place, int w, int h) => MenuArt.Cached($"podium-{place}-{w}x{h}", w, h, p =>
    {
        var (light, deep) = Metal(place);
        p.Fill(RoundBox(w / 2f, h / 2f + 6, w / 2f - 4, h / 2f - 8, 30), Outline.WithAlpha(0.3f));
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 4, h / 2f - 8, 30), Outline);
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 12, h / 2f - 16, 24), (_, y) => Rgba.Lerp(light, deep, y / h));
        p.Fill(RoundBox(w / 2f, 34, w / 2f - 28, 10, 8), Rgba.White.WithAlpha(0.35f));
    });

    /// <summary>A round frame around a player's picture, in the metal of a podium place (0: the rows' wood).</summary>
    public static Sprite AvatarRing(int place, int d) => MenuArt.Cached($"avatar-ring-{place}-{d}", d, d, p =>
    {
        float r = d / 2f;
        var colour = place is >= 1 and <= 3 ? Metal(place).Deep : Rgba.Hex("#8d5a33");
        p.Fill(Ring(r, r, r - 6, 5), Outline);
        p.Fill(Ring(r, r, r - 6, 2.5f), colour);
    });

    /// <summary>The crown over the first place.</summary>
    public static Sprite Crown(int w) => MenuArt.Cached($"crown-{w}", w, w * 3 / 5, p =>
    {
        float s = w / 100f;
        var crown = Polygon(new Vector2(12 * s, 54 * s), new Vector2(8 * s, 12 * s), new Vector2(30 * s, 30 * s), new Vector2(50 * s, 4 * s),
            new Vector2(70 * s, 30 * s), new Vector2(92 * s, 12 * s), new Vector2(88 * s, 54 * s));
        p.Fill((x, y) => crown(x, y) - 4 * s, Outline);
        p.Fill(crown, Rgba.Hex("#ffc93c"));
        p.Fill(Circle(50 * s, 34 * s, 6 * s), Rgba.Hex("#e53935"));
    });

    /// <summary>The plate of one row of the list; the player's own row is gold.</summary>
    public static Sprite RowPlate(int w, int h, bool own = false) => MenuArt.Cached($"leader-row-{own}-{w}x{h}", w, h, p =>
    {
        var (top, bottom) = own ? (Rgba.Hex("#fff0a8"), Rgba.Hex("#ffc93c")) : (Rgba.Hex("#fff3d6"), Rgba.Hex("#f6d9a4"));
        p.Fill(RoundBox(w / 2f, h / 2f + 4, w / 2f - 3, h / 2f - 6, h / 2f - 8), Outline.WithAlpha(0.25f));
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 3, h / 2f - 6, h / 2f - 8), Outline);
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 9, h / 2f - 12, h / 2f - 14), (_, y) => Rgba.Lerp(top, bottom, y / h));
    });

    /// <summary>The round badge that carries a row's place.</summary>
    public static Sprite RankBadge(int d) => MenuArt.Cached($"rank-badge-{d}", d, d, p =>
    {
        float r = d / 2f;
        p.Fill(Circle(r, r, r - 3), Outline);
        p.Fill(Circle(r, r, r - 8), (_, y) => Rgba.Lerp(Rgba.Hex("#a86b3c"), Rgba.Hex("#6d4123"), y / d));
    });

    /// <summary>The dark plate of the player's own rank and score.</summary>
    public static Sprite CardPlate(int w, int h) => MenuArt.Cached($"player-card-{w}x{h}", w, h, p =>
    {
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 3, h / 2f - 3, 30), Outline);
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 9, h / 2f - 9, 24), (_, y) => Rgba.Lerp(Rgba.Hex("#2f8fd8"), Rgba.Hex("#1d5f9c"), y / h));
    });

    /// <summary>A fat arrow, up or down, for scrolling the list.</summary>
    public static Sprite ScrollArrow(bool up, int px) => MenuArt.Cached($"scroll-{(up ? "up" : "down")}-{px}", px, px, p =>
    {
        float s = px / 100f;
        float tip = up ? 24 * s : 76 * s, back = up ? 64 * s : 36 * s;
        var head = Polygon(new Vector2(50 * s, tip), new Vector2(80 * s, back), new Vector2(20 * s, back));
        var shaft = RoundBox(50 * s, up ? 70 * s : 30 * s, 11 * s, 12 * s, 4 * s);
        p.Fill(Union(head, shaft), Rgba.White);
    });

    /// <summary>A play triangle, rounded a little: "Watch".</summary>
    public static Sprite PlayIcon(int px) => MenuArt.Cached($"play-{px}", px, px, p =>
    {
        float s = px / 100f;
        var triangle = Polygon(new Vector2(26 * s, 14 * s), new Vector2(88 * s, 50 * s), new Vector2(26 * s, 86 * s));
        p.Fill((x, y) => triangle(x, y) - 5 * s, Outline.WithAlpha(0.6f));
        p.Fill(triangle, Rgba.White);
    });

    /// <summary>The well that the list scrolls in.</summary>
    public static Sprite ListWell(int w, int h) => MenuArt.Cached($"leader-well-{w}x{h}", w, h, p =>
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, 34), Rgba.Hex("#e9c88f").WithAlpha(0.55f)));
}
