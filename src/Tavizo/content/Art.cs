using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// Every picture of the game, painted in code. World sprites carry their size in world units
/// (the camera shows 5.625 × 10 units); screen sprites carry their size in canvas pixels.
/// Each sprite is made once and cached.
/// </summary>
public static class Art
{
    /// <summary>Pixels painted per world unit.</summary>
    public const int PixelsPerUnit = 128;

    private static readonly Dictionary<string, Sprite> cache = new();

    private static Sprite Cached(string name, Func<Sprite> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(name, out var s)) cache[name] = s = make();
            return s;
        }
    }

    /// <summary>Drops every made sprite, so the next use paints afresh (benchmarks measure painting this way).</summary>
    internal static void ForgetPainted()
    {
        lock (cache) cache.Clear();
    }

    private static Sprite World(string name, float w, float h, Func<Bitmap> paint, Vector2? pivot = null) =>
        Cached(name, () => new Sprite(name, new Vector2(w, h), paint, pivot));

    private static Sprite Screen(string name, int w, int h, Func<Bitmap> paint) =>
        Cached(name, () => new Sprite(name, new Vector2(w, h), paint));

    // ---- the play field (world units) ----

    /// <summary>Sky behind everything: 5.8 × 10.2, centred on the camera.</summary>
    public static Sprite Sky => World("sky", 5.8f, 10.2f, FieldPainter.Sky);
    public static Sprite SkyRain => World("sky-rain", 5.8f, 10.2f, FieldPainter.SkyRain);
    public static Sprite SkySnow => World("sky-snow", 5.8f, 10.2f, FieldPainter.SkySnow);

    /// <summary>Ground: 5.8 × 3.0, pivot at the top centre (its top edge is the ground line).</summary>
    public static Sprite Ground => World("ground", 5.8f, 3.0f, FieldPainter.Ground, new Vector2(0.5f, 1f));
    public static Sprite GroundSnow => World("ground-snow", 5.8f, 3.0f, FieldPainter.GroundSnow, new Vector2(0.5f, 1f));

    /// <summary>Grass along the ground line: 5.8 × 0.6, pivot (0.5, 0.35).</summary>
    public static Sprite Grass => World("grass", 5.8f, 0.6f, FieldPainter.Grass, new Vector2(0.5f, 0.35f));

    /// <summary>A tree: 2.2 × 6.4, pivot at the bottom centre of the trunk. The deck on which the hero
    /// stands and the pile rests is 2.45 units above the base.</summary>
    public static Sprite Tree => World("tree", 2.2f, 6.4f, TreePainter.Tree, new Vector2(0.5f, 0f));
    public static Sprite TreeOiledMiddle => World("tree-oiled-middle", 2.2f, 6.4f, () => TreePainter.Oiled(side: false), new Vector2(0.5f, 0f));
    public static Sprite TreeOiledSide => World("tree-oiled-side", 2.2f, 6.4f, () => TreePainter.Oiled(side: true), new Vector2(0.5f, 0f));

    /// <summary>The pile of <paramref name="zabos"/> (1..3) zabos: 0.95 × 0.6, pivot at the bottom centre.</summary>
    public static Sprite Pile(int zabos) => World($"pile-{zabos}", 0.95f, 0.6f, () => ZaboPainter.Pile(zabos), new Vector2(0.5f, 0f));

    /// <summary>The hero: 0.9 × 1.25, centred.</summary>
    public static Sprite Hero(bool facingRight, bool hitting) =>
        World($"hero-{(facingRight ? "right" : "left")}-{(hitting ? "hit" : "ready")}", 0.9f, 1.25f, () => HeroPainter.Hero(facingRight, hitting));

    /// <summary>The swing of a hit: 0.8 × 0.7, drawn swinging to the left (a negative x scale turns it right).</summary>
    public static Sprite HitEffect => World("hit-effect", 0.8f, 0.7f, EffectPainter.HitEffect);
    /// <summary>Stars over a knocked-out monkey: 0.9 × 0.9.</summary>
    public static Sprite KnockoutBurst => World("knockout", 0.9f, 0.9f, EffectPainter.KnockoutBurst);
    /// <summary>The hero struck by lightning: 1.0 × 1.4.</summary>
    public static Sprite HeroShocked => World("hero-shocked", 1.0f, 1.4f, EffectPainter.HeroShocked);

    /// <summary>A monkey: 0.8 × 0.8, centred, drawn with the trunk on its left (it faces left).</summary>
    public static Sprite Monkey(MonkeyPose pose, bool black) =>
        World($"monkey-{(black ? "black" : "brown")}-{pose}", 0.8f, 0.8f, () => MonkeyPainter.Monkey(pose, black));

    /// <summary>A power-up floating above a position: 0.7 × 0.7. 0 time, 1 speed, 2 hero, 3 oil.</summary>
    public static Sprite PowerUp(int type) => World($"power-{type}", 0.7f, 0.7f, () => PowerUpPainter.WorldBubble(type));
    /// <summary>The hero power's sweep: 1.2 × 1.2.</summary>
    public static Sprite HeroSweep => World("hero-sweep", 1.2f, 1.2f, EffectPainter.HeroSweep);

    /// <summary>Lightning: 1.0 × 3.6, pivot at the top centre.</summary>
    public static Sprite Lightning => World("lightning", 1.0f, 3.6f, EffectPainter.Lightning, new Vector2(0.5f, 1f));
    /// <summary>Warning before a strike: 0.6 × 0.6.</summary>
    public static Sprite ThunderWarning => World("thunder-warning", 0.6f, 0.6f, EffectPainter.ThunderWarning);

    /// <summary>Weather layers covering the view: 5.8 × 10.2.</summary>
    public static Sprite RainLayer => World("rain", 5.8f, 10.2f, WeatherPainter.RainLayer);
    public static Sprite SnowLayer => World("snow", 5.8f, 10.2f, WeatherPainter.SnowLayer);
    /// <summary>A fog panel: 9 × 2.2 (panels chain 9 units apart).</summary>
    public static Sprite FogBand => World("fog", 9f, 2.2f, WeatherPainter.FogBand);
    /// <summary>A bird: 0.45 × 0.3.</summary>
    public static Sprite Bird => World("bird", 0.45f, 0.3f, WeatherPainter.Bird);
    /// <summary>The friendly figure that peeks in from the edge: 1.2 × 1.6, pivot at the bottom centre.</summary>
    public static Sprite Figure => World("figure", 1.2f, 1.6f, FigurePainter.Figure, new Vector2(0.5f, 0f));

    // ---- the screen (canvas pixels) ----

    /// <summary>A card for panels.</summary>
    public static Sprite Panel(int w, int h) => Screen($"panel-{w}x{h}", w, h, () => ScreenPainter.Panel(w, h));
    /// <summary>A bar behind the HUD.</summary>
    public static Sprite HudBar(int w, int h) => Screen($"hud-{w}x{h}", w, h, () => ScreenPainter.HudBar(w, h));
    /// <summary>A pill-shaped button face.</summary>
    public static Sprite ButtonFace(ButtonColor colour, int w, int h) => Screen($"button-{colour}-{w}x{h}", w, h, () => ScreenPainter.ButtonFace(colour, w, h));
    /// <summary>A round button face.</summary>
    public static Sprite RoundButton(ButtonColor colour, int d) => Screen($"round-{colour}-{d}", d, d, () => ScreenPainter.RoundButton(colour, d));
    public static Sprite ArrowIcon(bool right, int px) => Screen($"arrow-{(right ? "right" : "left")}-{px}", px, px, () => ScreenPainter.ArrowIcon(right, px));
    public static Sprite PowerIcon(int type, int px) => Screen($"power-icon-{type}-{px}", px, px, () => PowerUpPainter.Icon(type, px));
    public static Sprite ZaboIcon(int px) => Screen($"zabo-icon-{px}", px, px, () => ScreenPainter.ZaboIcon(px));
    public static Sprite ClockIcon(int px) => Screen($"clock-icon-{px}", px, px, () => ScreenPainter.ClockIcon(px));
    public static Sprite MonkeyIcon(bool black, int px) => Screen($"monkey-icon-{black}-{px}", px, px, () => MonkeyPainter.Portrait(black, px));
    /// <summary>Three star places, <paramref name="filled"/> (1..3) of them gold: 600 × 220.</summary>
    public static Sprite Stars(int filled) => Screen($"stars-{filled}", 600, 220, () => ScreenPainter.Stars(filled));
    /// <summary>A ribbon banner for panel titles.</summary>
    public static Sprite Banner(int w, int h) => Screen($"banner-{w}x{h}", w, h, () => ScreenPainter.Banner(w, h));

    /// <summary>The game's icon, for the window and the desktop.</summary>
    public static Sprite AppIcon(int px) => Screen($"app-icon-{px}", px, px, () => IconPainter.AppIcon(px));

    // ---- catalogues, for tests, benchmarks and the contact sheet ----

    /// <summary>Every world sprite the game has.</summary>
    public static IEnumerable<Sprite> WorldCatalogue()
    {
        yield return Sky; yield return SkyRain; yield return SkySnow;
        yield return Ground; yield return GroundSnow; yield return Grass;
        yield return Tree; yield return TreeOiledMiddle; yield return TreeOiledSide;
        for (int n = 1; n <= 3; n++) yield return Pile(n);
        foreach (bool right in new[] { false, true })
            foreach (bool hitting in new[] { false, true })
                yield return Hero(right, hitting);
        yield return HitEffect; yield return KnockoutBurst; yield return HeroShocked;
        foreach (bool black in new[] { false, true })
            foreach (var pose in Enum.GetValues<MonkeyPose>())
                yield return Monkey(pose, black);
        for (int t = 0; t < 4; t++) yield return PowerUp(t);
        yield return HeroSweep; yield return Lightning; yield return ThunderWarning;
        yield return RainLayer; yield return SnowLayer; yield return FogBand; yield return Bird; yield return Figure;
    }

    /// <summary>Every kind of screen sprite, at sizes the screens use.</summary>
    public static IEnumerable<Sprite> ScreenCatalogue()
    {
        yield return Panel(900, 1100);
        yield return HudBar(1040, 150);
        foreach (var colour in Enum.GetValues<ButtonColor>())
        {
            yield return ButtonFace(colour, 420, 140);
            yield return RoundButton(colour, 200);
        }
        yield return ArrowIcon(false, 120); yield return ArrowIcon(true, 120);
        for (int t = 0; t < 4; t++) yield return PowerIcon(t, 120);
        yield return ZaboIcon(96); yield return ClockIcon(96);
        yield return MonkeyIcon(false, 96); yield return MonkeyIcon(true, 96);
        for (int s = 1; s <= 3; s++) yield return Stars(s);
        yield return Banner(700, 160);
        yield return AppIcon(256);
    }
}
