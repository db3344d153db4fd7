using System.Numerics;
using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Content;

/// <summary>
/// The pictures of the menu and the level map, painted in code. Sizes are canvas pixels. Each
/// sprite is made once and cached; its pixels are painted only when a host first draws it.
/// </summary>
public static class MenuArt
{
    private static readonly Dictionary<string, Sprite> cache = new();

    private static readonly Rgba Outline = Rgba.Hex("#3b2414");
    private static readonly Rgba Gold = Rgba.Hex("#ffc93c");
    private static readonly Rgba GoldDeep = Rgba.Hex("#e69a17");
    private static readonly Rgba Leaf = Rgba.Hex("#4caf50");
    private static readonly Rgba LeafDeep = Rgba.Hex("#2e7d32");
    private static readonly Rgba Stone = Rgba.Hex("#8d99a6");

    /// <summary>A picture painted on first use and kept; the boot screen's pictures share the cache.</summary>
    /// <param name="keptAs">Where the name does not tell the picture from others (one painted from data), what does.</param>
    internal static Sprite Cached(string name, int w, int h, Action<MenuPainter> paint, string? keptAs = null) =>
        Cached(name, w, h, null, paint, keptAs);

    /// <param name="size">Its size where it is not drawn on the canvas at its pixels (as a world picture).</param>
    private static Sprite Cached(string name, int w, int h, Vector2? size, Action<MenuPainter> paint, string? keptAs = null)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var s))
                cache[name] = s = Sprite.Painted(name, "menu-" + (keptAs ?? name), size ?? new Vector2(w, h), () =>
                {
                    var p = new MenuPainter(w, h);
                    paint(p);
                    return p.Bitmap;
                });
            return s;
        }
    }

    // ---- backgrounds ----

    /// <summary>The menu's landscape: sky, sun, rolling hills and the three trees of the game.</summary>
    public static Sprite MenuBackground => Landscape(sun: true);

    /// <summary>The same landscape without the sun, to carry on beside the canvas in a wide window.</summary>
    public static Sprite MenuBeyond => Landscape(sun: false, ViewSize);

    /// <summary>The map's land without the road, for beside the canvas in a wide window.</summary>
    public static Sprite MapBeyond => MapBackground(Array.Empty<Vector2>(), "map-land", ViewSize);

    /// <summary>The size in world units of a canvas-sized picture drawn as scenery beyond the canvas: the view's.</summary>
    private static readonly Vector2 ViewSize = new(5.625f, 10f);

    private static Sprite Landscape(bool sun, Vector2? size = null) => Cached(sun ? "menu-background" : "menu-landscape", 1080, 1920, size, p =>
    {
        p.Gradient(Rgba.Hex("#5fb8ef"), Rgba.Hex("#c9ecff"));
        if (sun)
        {
            p.Fill(Circle(860, 300, 170), Rgba.Hex("#fff3b0").WithAlpha(0.5f));
            p.Fill(Circle(860, 300, 120), Rgba.Hex("#ffe066"));
        }
        p.Fill(Ellipse(250, 1500, 900, 380), Rgba.Hex("#7cc96a"));
        p.Fill(Ellipse(950, 1600, 800, 400), Rgba.Hex("#5fb256"));
        foreach (var (x, y, s) in new[] { (190f, 1380f, 0.8f), (540f, 1330f, 1f), (890f, 1390f, 0.85f) })
        {
            p.Fill(RoundBox(x, y + 140 * s, 26 * s, 150 * s, 10 * s), Rgba.Hex("#7a4b28"));
            p.Fill(Union(Circle(x, y - 70 * s, 120 * s), Circle(x - 90 * s, y + 10 * s, 90 * s), Circle(x + 90 * s, y + 10 * s, 90 * s)), LeafDeep);
            p.Fill(Union(Circle(x - 20 * s, y - 90 * s, 80 * s), Circle(x + 50 * s, y - 20 * s, 60 * s)), Leaf);
        }
        p.Fill(RoundBox(540, 1800, 700, 160, 0), Rgba.Hex("#4e9a46"));
    });

    /// <summary>The level map's land with the sandy road through <paramref name="stops"/> (canvas points, y down).</summary>
    public static Sprite MapBackground(IReadOnlyList<Vector2> stops, string name = "map-background", Vector2? size = null) => Cached(name, 1080, 1920, size, p =>
    {
        p.Gradient(Rgba.Hex("#8fd46f"), Rgba.Hex("#5fae4e"));
        var rnd = new System.Random(3);
        for (int k = 0; k < 60; k++)
            p.Fill(Ellipse(rnd.Next(1080), rnd.Next(1920), 30 + rnd.Next(50), 14 + rnd.Next(16)), Rgba.Hex("#3f8f3a").WithAlpha(0.35f));
        if (stops.Count < 2) return;
        var road = new List<Func<float, float, float>>();
        for (int i = 1; i < stops.Count; i++)
            road.Add(Segment(stops[i - 1].X, stops[i - 1].Y, stops[i].X, stops[i].Y, 34));
        var all = Union(road.ToArray());
        p.Fill((x, y) => all(x, y) - 8, Rgba.Hex("#b9873f"));
        p.Fill(all, Rgba.Hex("#f2d59b"));
    }, keptAs: name + "-" + PictureStore.Digest<Vector2>(stops.ToArray()));

    // ---- the map ----

    /// <summary>The round face of a level button; marked levels are gold.</summary>
    public static Sprite LevelButton(bool marked, int d) => Cached($"level-button-{marked}-{d}", d, d, p =>
    {
        float r = d / 2f;
        p.Fill(Circle(r, r + 4, r - 4), Outline.WithAlpha(0.35f));
        p.Fill(Circle(r, r, r - 6), Outline);
        p.Fill(Circle(r, r, r - 14), (_, y) => marked
            ? Rgba.Lerp(Rgba.Hex("#ffe27a"), GoldDeep, y / d)
            : Rgba.Lerp(Rgba.Hex("#7fd3ff"), Rgba.Hex("#2f8fd8"), y / d));
        p.Fill(Ellipse(r, r * 0.55f, r * 0.55f, r * 0.22f), Rgba.White.WithAlpha(0.35f));
    });

    /// <summary>A padlock: the symbol of a level not open yet.</summary>
    public static Sprite LockIcon(int px) => Cached($"lock-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Within(Ring(50 * s, 42 * s, 22 * s, 7 * s), (x, y) => y - 48 * s), Outline);
        p.Fill(Within(Ring(50 * s, 42 * s, 22 * s, 4 * s), (x, y) => y - 48 * s), Stone);
        p.Fill(RoundBox(50 * s, 66 * s, 33 * s, 27 * s, 8 * s), Outline);
        p.Fill(RoundBox(50 * s, 66 * s, 28 * s, 22 * s, 6 * s), Rgba.Hex("#c3ccd6"));
        p.Fill(Union(Circle(50 * s, 62 * s, 6 * s), Segment(50 * s, 62 * s, 50 * s, 76 * s, 3 * s)), Outline);
    });

    /// <summary>A green disc with a play sign: the symbol of an open level still to be won, which says
    /// "play me" (a tick would read as done).</summary>
    public static Sprite OpenIcon(int px) => Cached($"open-play-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Circle(50 * s, 50 * s, 42 * s), Outline);
        p.Fill(Circle(50 * s, 50 * s, 36 * s), Leaf);
        var play = Polygon(new Vector2(40 * s, 31 * s), new Vector2(71 * s, 50 * s), new Vector2(40 * s, 69 * s));
        p.Fill((x, y) => play(x, y) - 2 * s, Rgba.White);
    });

    /// <summary>The crowned zabo that marks the five milestone levels.</summary>
    public static Sprite MarkedSymbol(int px) => Cached($"marked-{px}", px, px, p =>
    {
        float s = px / 100f;
        var crown = Polygon(new Vector2(18 * s, 72 * s), new Vector2(14 * s, 30 * s), new Vector2(34 * s, 48 * s), new Vector2(50 * s, 20 * s),
            new Vector2(66 * s, 48 * s), new Vector2(86 * s, 30 * s), new Vector2(82 * s, 72 * s));
        p.Fill((x, y) => crown(x, y) - 5 * s, Outline);
        p.Fill(crown, Gold);
        p.Fill(RoundBox(50 * s, 76 * s, 34 * s, 8 * s, 4 * s), Outline);
        p.Fill(RoundBox(50 * s, 76 * s, 30 * s, 5 * s, 3 * s), GoldDeep);
        p.Fill(Circle(50 * s, 52 * s, 7 * s), Rgba.Hex("#e53935"));
    });

    /// <summary>Three star places under a level button, <paramref name="filled"/> of them gold.</summary>
    /// <param name="places">Star places: three, or two for a level without the third star.</param>
    public static Sprite StarRow(int filled, int w, int places = 3) => Cached(places == 3 ? $"star-row-{filled}-{w}" : $"star-row-{filled}-of-{places}-{w}", w, w / 3, p =>
    {
        float cell = w / 3f, first = (w - places * cell) / 2;
        for (int k = 0; k < places; k++)
        {
            float cx = first + cell * (k + 0.5f), cy = w / 6f + (places == 3 && k == 1 ? -4 : 4);
            p.Fill(Star(cx, cy, cell * 0.48f, cell * 0.22f), Outline);
            p.Fill(Star(cx, cy, cell * 0.38f, cell * 0.17f), k < filled ? Gold : Rgba.Hex("#d7ccc8"));
        }
    });

    /// <summary>One gold star, for the map's star tally.</summary>
    public static Sprite GoldStar(int px) => Cached($"gold-star-{px}", px, px, p =>
    {
        float c = px / 2f;
        p.Fill(Star(c, c + 2, px * 0.48f, px * 0.22f), Outline);
        p.Fill(Star(c, c + 2, px * 0.38f, px * 0.17f), Gold);
    });

    /// <summary>A cloud; a rainy one is grey with falling drops.</summary>
    public static Sprite Cloud(bool rainy, int w) => Cached($"cloud-{rainy}-{w}", w, w * 3 / 5, p =>
    {
        float s = w / 100f;
        var body = Union(Circle(30 * s, 34 * s, 18 * s), Circle(52 * s, 26 * s, 22 * s), Circle(72 * s, 34 * s, 17 * s),
            RoundBox(51 * s, 40 * s, 36 * s, 10 * s, 10 * s));
        if (rainy)
            for (int k = 0; k < 4; k++)
                p.Fill(Segment((30 + k * 14) * s, 52 * s, (26 + k * 14) * s, 58 * s, 1.6f * s), Rgba.Hex("#5c8fd6"));
        p.Fill(body, rainy ? Rgba.Hex("#9eabb8") : Rgba.White.WithAlpha(0.92f));
    });

    /// <summary>A curved arrow back: leaves the map.</summary>
    public static Sprite BackIcon(int px) => Cached($"back-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Polygon(new Vector2(14 * s, 50 * s), new Vector2(46 * s, 22 * s), new Vector2(46 * s, 78 * s)), Rgba.White);
        p.Fill(RoundBox(62 * s, 50 * s, 26 * s, 10 * s, 6 * s), Rgba.White);
    });

    // ---- the menu ----

    /// <summary>A card behind a box's contents.</summary>
    public static Sprite Card(int w, int h) => Cached($"card-{w}x{h}", w, h, p =>
    {
        p.Fill(RoundBox(w / 2f, h / 2f + 8, w / 2f - 8, h / 2f - 12, 48), Outline.WithAlpha(0.35f));
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 8, h / 2f - 12, 48), Outline);
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 18, h / 2f - 22, 40), (_, y) => Rgba.Lerp(Rgba.Hex("#fffaf0"), Rgba.Hex("#ffe8bf"), y / h));
    });

    /// <summary>A ribbon for titles.</summary>
    public static Sprite Ribbon(int w, int h) => Cached($"ribbon-{w}x{h}", w, h, p =>
    {
        float m = h * 0.35f;
        var tails = Union(
            Polygon(new Vector2(0, h * 0.3f), new Vector2(m * 1.6f, h * 0.3f), new Vector2(m * 1.6f, h), new Vector2(0, h), new Vector2(m * 0.7f, h * 0.65f)),
            Polygon(new Vector2(w, h * 0.3f), new Vector2(w - m * 1.6f, h * 0.3f), new Vector2(w - m * 1.6f, h), new Vector2(w, h), new Vector2(w - m * 0.7f, h * 0.65f)));
        p.Fill(tails, Rgba.Hex("#b71c1c"));
        p.Fill(RoundBox(w / 2f, h * 0.42f, w / 2f - m, h * 0.36f, 14), Outline);
        p.Fill(RoundBox(w / 2f, h * 0.42f, w / 2f - m - 8, h * 0.36f - 8, 10), (_, y) => Rgba.Lerp(Rgba.Hex("#ff6659"), Rgba.Hex("#d32f2f"), y / h));
    });

    /// <summary>A round icon button face in the menu's colours.</summary>
    public static Sprite RoundFace(int d, Rgba colour) => Cached($"round-face-{d}-{colour}", d, d, p =>
    {
        float r = d / 2f;
        p.Fill(Circle(r, r + 5, r - 5), Outline.WithAlpha(0.35f));
        p.Fill(Circle(r, r, r - 6), Outline);
        p.Fill(Circle(r, r, r - 13), (_, y) => Rgba.Lerp(Rgba.Lerp(colour, Rgba.White, 0.35f), colour, y / d));
        p.Fill(Ellipse(r, r * 0.55f, r * 0.55f, r * 0.2f), Rgba.White.WithAlpha(0.3f));
    });

    public static Sprite GearIcon(int px) => Cached($"gear-{px}", px, px, p =>
    {
        float c = px / 2f, s = px / 100f;
        var teeth = new List<Func<float, float, float>> { Circle(c, c, 32 * s) };
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            teeth.Add(Segment(c + 30 * s * MathF.Cos(a), c + 30 * s * MathF.Sin(a), c + 42 * s * MathF.Cos(a), c + 42 * s * MathF.Sin(a), 8 * s));
        }
        p.Fill(Cut(Union(teeth.ToArray()), Circle(c, c, 13 * s)), Rgba.White);
    });

    /// <summary>A loudspeaker, with sound waves or crossed out.</summary>
    public static Sprite SpeakerIcon(bool on, int px) => Cached($"speaker-{on}-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Union(RoundBox(22 * s, 50 * s, 10 * s, 14 * s, 3 * s),
            Polygon(new Vector2(26 * s, 38 * s), new Vector2(50 * s, 18 * s), new Vector2(50 * s, 82 * s), new Vector2(26 * s, 62 * s))), Rgba.White);
        if (on)
        {
            p.Fill(Within(Ring(50 * s, 50 * s, 18 * s, 4 * s), (x, _) => 56 * s - x), Rgba.White);
            p.Fill(Within(Ring(50 * s, 50 * s, 32 * s, 4 * s), (x, _) => 56 * s - x), Rgba.White);
        }
        else
        {
            p.Fill(Union(Segment(60 * s, 36 * s, 86 * s, 64 * s, 5 * s), Segment(60 * s, 64 * s, 86 * s, 36 * s, 5 * s)), Rgba.Hex("#ff5252"));
        }
    });

    public static Sprite GlobeIcon(int px) => Cached($"globe-{px}", px, px, p =>
    {
        float c = px / 2f, s = px / 100f;
        p.Fill(Ring(c, c, 36 * s, 4 * s), Rgba.White);
        p.Fill((x, y) => MathF.Abs(Ellipse(c, c, 16 * s, 36 * s)(x, y)) - 3.5f * s, Rgba.White);
        p.Fill(Within(Segment(c - 36 * s, c, c + 36 * s, c, 3.5f * s), Circle(c, c, 36 * s)), Rgba.White);
        p.Fill(Within(Segment(c - 36 * s, c - 18 * s, c + 36 * s, c - 18 * s, 3 * s), Circle(c, c, 34 * s)), Rgba.White);
        p.Fill(Within(Segment(c - 36 * s, c + 18 * s, c + 36 * s, c + 18 * s, 3 * s), Circle(c, c, 34 * s)), Rgba.White);
    });

    public static Sprite BellIcon(int px) => Cached($"bell-{px}", px, px, p =>
    {
        float s = px / 100f;
        var dome = Union(Circle(50 * s, 42 * s, 24 * s), RoundBox(50 * s, 58 * s, 24 * s, 14 * s, 4 * s),
            RoundBox(50 * s, 72 * s, 34 * s, 5 * s, 5 * s));
        p.Fill(dome, Rgba.White);
        p.Fill(Circle(50 * s, 84 * s, 8 * s), Rgba.White);
        p.Fill(Circle(50 * s, 16 * s, 6 * s), Rgba.White);
        p.Fill(Circle(78 * s, 22 * s, 12 * s), Rgba.Hex("#ff5252"));
    });

    public static Sprite ShareIcon(int px) => Cached($"share-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Union(Segment(30 * s, 50 * s, 70 * s, 26 * s, 5 * s), Segment(30 * s, 50 * s, 70 * s, 74 * s, 5 * s)), Rgba.White);
        p.Fill(Union(Circle(30 * s, 50 * s, 13 * s), Circle(70 * s, 26 * s, 13 * s), Circle(70 * s, 74 * s, 13 * s)), Rgba.White);
    });

    public static Sprite CloseIcon(int px) => Cached($"close-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Union(Segment(28 * s, 28 * s, 72 * s, 72 * s, 9 * s), Segment(28 * s, 72 * s, 72 * s, 28 * s, 9 * s)), Rgba.White);
    });

    /// <summary>The badge of one of the studio's pages: "f", a bird, or a camera.</summary>
    public static Sprite StudioPageIcon(int kind, int px) => Cached($"studio-{kind}-{px}", px, px, p =>
    {
        float s = px / 100f;
        switch (kind)
        {
            case 0:
                // A lower-case f: the stem, the bar, and the hook over the top to the right.
                p.Fill(Union(Segment(53 * s, 38 * s, 53 * s, 86 * s, 8 * s), Segment(40 * s, 54 * s, 68 * s, 54 * s, 6.5f * s),
                    Within(Ring(67 * s, 38 * s, 14 * s, 8 * s), (x, y) => MathF.Max(y - 38 * s, x - 79 * s))), Rgba.White);
                break;
            case 1:
                // A small bird: body, head and beak, a wing raised over its back, a forked tail.
                p.Fill(Union(Ellipse(50 * s, 60 * s, 24 * s, 15 * s), Circle(68 * s, 42 * s, 11 * s),
                    Polygon(new Vector2(76 * s, 36 * s), new Vector2(90 * s, 36 * s), new Vector2(77 * s, 46 * s)),
                    Polygon(new Vector2(36 * s, 58 * s), new Vector2(20 * s, 22 * s), new Vector2(44 * s, 36 * s), new Vector2(58 * s, 52 * s)),
                    Polygon(new Vector2(30 * s, 62 * s), new Vector2(10 * s, 52 * s), new Vector2(18 * s, 66 * s), new Vector2(10 * s, 76 * s))), Rgba.White);
                p.Fill(Circle(70 * s, 40 * s, 2.5f * s), Rgba.Hex("#1da1f2"));
                break;
            default:
                p.Fill((x, y) => MathF.Abs(RoundBox(50 * s, 50 * s, 30 * s, 30 * s, 10 * s)(x, y)) - 4 * s, Rgba.White);
                p.Fill(Ring(50 * s, 50 * s, 12 * s, 4 * s), Rgba.White);
                p.Fill(Circle(68 * s, 32 * s, 4 * s), Rgba.White);
                break;
        }
    });

    /// <summary>An on/off switch: a pill with its knob to the right (on, green) or left (off, grey).</summary>
    public static Sprite Switch(bool on, int w, int h) => Cached($"switch-{on}-{w}x{h}", w, h, p =>
    {
        float r = h / 2f;
        p.Fill(RoundBox(w / 2f, r, w / 2f - 2, r - 2, r - 2), Outline);
        p.Fill(RoundBox(w / 2f, r, w / 2f - 8, r - 8, r - 8), on ? Leaf : Rgba.Hex("#b0bec5"));
        float kx = on ? w - r : r;
        p.Fill(Circle(kx, r, r - 12), Rgba.White);
    });

    /// <summary>A spinner arc for the loading indicator.</summary>
    public static Sprite Spinner(int px) => Cached($"spinner-{px}", px, px, p =>
    {
        float c = px / 2f;
        for (int k = 0; k < 10; k++)
        {
            float a = k * MathF.PI / 5;
            p.Fill(Circle(c + c * 0.7f * MathF.Cos(a), c + c * 0.7f * MathF.Sin(a), c * 0.12f), Rgba.White.WithAlpha(0.2f + 0.08f * k));
        }
    });

    /// <summary>The marker beside a language: an empty ring, or a ring with a green tick.</summary>
    public static Sprite ChoiceMarker(bool chosen, int px) => Cached($"choice-{chosen}-{px}", px, px, p =>
    {
        float s = px / 100f;
        p.Fill(Circle(50 * s, 50 * s, 44 * s), Outline);
        p.Fill(Circle(50 * s, 50 * s, 36 * s), Rgba.White);
        if (chosen)
        {
            p.Fill(Circle(50 * s, 50 * s, 28 * s), Leaf);
            p.Fill(Union(Segment(36 * s, 52 * s, 46 * s, 62 * s, 5 * s), Segment(46 * s, 62 * s, 66 * s, 40 * s, 5 * s)), Rgba.White);
        }
    });

    /// <summary>The flag of a language: 1 English, 2 Chinese, 3 Japanese.</summary>
    public static Sprite Flag(int language, int w, int h) => Cached($"flag-{language}-{w}x{h}", w, h, p =>
    {
        var field = RoundBox(w / 2f, h / 2f, w / 2f - 4, h / 2f - 4, 14);
        switch (language)
        {
            case 2:
                p.Fill(field, Rgba.Hex("#de2910"));
                p.Fill(Star(w * 0.22f, h * 0.32f, h * 0.16f, h * 0.065f), Rgba.Hex("#ffde00"));
                for (int k = 0; k < 4; k++)
                {
                    float a = -0.9f + k * 0.6f;
                    p.Fill(Star(w * 0.22f + h * 0.34f * MathF.Cos(a), h * 0.32f + h * 0.34f * MathF.Sin(a), h * 0.055f, h * 0.022f), Rgba.Hex("#ffde00"));
                }
                break;
            case 3:
                p.Fill(field, Rgba.White);
                p.Fill(Circle(w / 2f, h / 2f, h * 0.3f), Rgba.Hex("#bc002d"));
                break;
            default:
                p.Fill(field, Rgba.Hex("#012169"));
                var diagonals = Union(Segment(0, 0, w, h, h * 0.1f), Segment(0, h, w, 0, h * 0.1f));
                p.Fill(Within(diagonals, field), Rgba.White);
                p.Fill(Within(Union(Segment(0, 0, w, h, h * 0.035f), Segment(0, h, w, 0, h * 0.035f)), field), Rgba.Hex("#c8102e"));
                var cross = Union(RoundBox(w / 2f, h / 2f, w, h * 0.16f, 0), RoundBox(w / 2f, h / 2f, h * 0.16f, h, 0));
                p.Fill(Within(cross, field), Rgba.White);
                var inner = Union(RoundBox(w / 2f, h / 2f, w, h * 0.09f, 0), RoundBox(w / 2f, h / 2f, h * 0.09f, h, 0));
                p.Fill(Within(inner, field), Rgba.Hex("#c8102e"));
                break;
        }
        p.Fill((x, y) => MathF.Abs(field(x, y)) - 3, Outline);
    });

    /// <summary>A dark rounded strip behind a short notice.</summary>
    /// <summary>A short notice in the cards' own look (their brown edge round their cream), for what a box
    /// says as it closes: the backup sent to the cloud, the share text copied.</summary>
    public static Sprite CardStrip(int w, int h) => Cached($"card-strip-{w}x{h}", w, h, p =>
    {
        float r = MathF.Min(40, h / 2f - 4);
        p.Fill(RoundBox(w / 2f, h / 2f + 5, w / 2f - 4, h / 2f - 8, r), Outline.WithAlpha(0.35f));
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 4, h / 2f - 8, r), Outline);
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 12, h / 2f - 16, r - 8), (_, y) => Rgba.Lerp(Rgba.Hex("#fffaf0"), Rgba.Hex("#ffe8bf"), y / h));
    });

    public static Sprite NoticeStrip(int w, int h) => Cached($"notice-{w}x{h}", w, h, p =>
        p.Fill(RoundBox(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, h / 2f - 2), Rgba.Hex("#000000b0")));
}
