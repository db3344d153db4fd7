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

    /// <summary>Paints the pictures; the game sets its painters at start. Without them (a check of a replay
    /// with the rules alone) every picture is a blank of its size, which plays exactly as the painted one.</summary>
    public static IArtPainter? Painter
    {
        get => Volatile.Read(ref painter);
        set => Volatile.Write(ref painter, value);
    }
    private static IArtPainter? painter;

    private static Func<Bitmap> Paint(Func<IArtPainter, Bitmap> paint) => () => Painter is { } p ? paint(p) : new Bitmap(1, 1);

    private static Sprite World(string name, float w, float h, Func<IArtPainter, Bitmap> paint, Vector2? pivot = null) =>
        Cached(name, () => Sprite.Painted(name, "art-" + name, new Vector2(w, h), Paint(paint), pivot));

    private static Sprite Screen(string name, int w, int h, Func<IArtPainter, Bitmap> paint) =>
        Cached(name, () => Sprite.Painted(name, "art-" + name, new Vector2(w, h), Paint(paint)));

    /// <summary>A picture of the menus' own (a card, a ribbon): the menus' sprite, or a blank of its size without painters.</summary>
    private static Sprite Menu(string name, int w, int h, Func<IArtPainter, Sprite> sprite) =>
        Painter is { } p ? sprite(p) : new Sprite(name, new Vector2(w, h), () => new Bitmap(1, 1));

    // ---- the play field (world units) ----

    /// <summary>Sky behind everything: 5.8 × 10.2, centred on the camera.</summary>
    public static Sprite Sky => World("sky", 5.8f, 10.2f, p => p.Sky());
    /// <summary>The fair sky without its sun, for the scenery beyond the view in a wide window.</summary>
    public static Sprite SkyBeyond => World("sky-beyond", 5.8f, 10.2f, p => p.Sky(sun: false));
    public static Sprite SkyRain => World("sky-rain", 5.8f, 10.2f, p => p.SkyRain());
    public static Sprite SkySnow => World("sky-snow", 5.8f, 10.2f, p => p.SkySnow());

    /// <summary>Ground: 5.8 × 3.0, pivot at the top centre (its top edge is the ground line).</summary>
    public static Sprite Ground => World("ground", 5.8f, 3.0f, p => p.Ground(), new Vector2(0.5f, 1f));
    public static Sprite GroundSnow => World("ground-snow", 5.8f, 3.0f, p => p.GroundSnow(), new Vector2(0.5f, 1f));

    /// <summary>Grass along the ground line: 5.8 × 0.6, pivot (0.5, 0.35).</summary>
    public static Sprite Grass => World("grass", 5.8f, 0.6f, p => p.Grass(), new Vector2(0.5f, 0.35f));

    /// <summary>A tree: 2.2 × 6.4, pivot at the bottom centre of the trunk. The deck on which the hero
    /// stands and the pile rests is 2.45 units above the base.</summary>
    public static Sprite Tree => World("tree", 2.2f, 6.4f, p => p.Tree(), new Vector2(0.5f, 0f));
    public static Sprite TreeOiledMiddle => World("tree-oiled-middle", 2.2f, 6.4f, p => p.OiledTree(side: false), new Vector2(0.5f, 0f));

    /// <summary>The right-hand tree (mirrored, the left-hand one): its trunk stands where the monkeys
    /// climb, but the deck and the crown lean in towards the middle so that both are whole at the edge
    /// of the view. 2.2 × 6.4, pivot at the bottom of the trunk, the side lean from its right.</summary>
    public static Sprite SideTree => World("tree-side", 2.2f, 6.4f, p => p.SideTree(oiled: false), SidePivot);
    public static Sprite TreeOiledSide => World("tree-oiled-side", 2.2f, 6.4f, p => p.SideTree(oiled: true), SidePivot);
    private static readonly Vector2 SidePivot = new(SidePivotX, 0f);
    /// <summary>Where along its width the side tree's trunk stands (its painter leans the deck and crown in from it).</summary>
    public const float SidePivotX = 0.75f;
    /// <summary>The trees of a snow level, with snow on the crown, the deck and the roots.</summary>
    public static Sprite TreeSnowy => World("tree-snowy", 2.2f, 6.4f, p => p.Tree(snowy: true), new Vector2(0.5f, 0f));
    public static Sprite SideTreeSnowy => World("tree-side-snowy", 2.2f, 6.4f, p => p.SideTree(oiled: false, snowy: true), SidePivot);
    /// <summary>A tree of the wood beyond the portrait view, with no deck: 2.2 × 6.4, pivot at the bottom centre.</summary>
    public static Sprite FarTree => World("tree-far", 2.2f, 6.4f, p => p.FarTree(snowy: false), new Vector2(0.5f, 0f));
    public static Sprite FarTreeSnowy => World("tree-far-snowy", 2.2f, 6.4f, p => p.FarTree(snowy: true), new Vector2(0.5f, 0f));
    /// <summary>A plain patch of colour for shades and covers over the world: 1/16 × 1/16 (8 pixels), scaled and tinted where used.</summary>
    public static Sprite Shade => World("shade", 1f / 16, 1f / 16, _ => { var b = new Bitmap(8, 8); Array.Fill(b.Pixels, (byte)255); return b; });

    /// <summary>How far in from the side tree's own place its deck is drawn, so that it is whole on the view's edge.</summary>
    public const float SideInset = 0.35f;

    /// <summary>How far to the side of his place the hero (and his swing) is drawn: towards the middle at a
    /// side tree, to the side he came from in the middle, so that he stands on the deck beside the pile.</summary>
    public const float HeroInset = 0.55f;
    /// <summary>How far the hero's place is above the deck he stands on.</summary>
    public const float HeroAboveDeck = 1.14f;
    /// <summary>How far in from a side tree's place its pile is drawn: at the outer end of the deck, clear
    /// of the hero and whole at the view's edge.</summary>
    public const float SidePileInset = 0.19f;

    /// <summary>The pile of <paramref name="zabos"/> (1..3) zabos: 0.95 × 0.6, pivot at the bottom centre.</summary>
    public static Sprite Pile(int zabos) => World($"pile-{zabos}", 0.95f, 0.6f, p => p.Pile(zabos), new Vector2(0.5f, 0f));

    /// <summary>The hero: 0.9 × 1.25. The picture of each facing is drawn <see cref="HeroInset"/> to the
    /// side he turns from (the one for the right-hand tree to the left of his place), so that he stands
    /// whole on the side decks beside the pile; in the middle he stands on the side of the deck he came
    /// from. His feet are <see cref="HeroAboveDeck"/> below his place, on the deck.</summary>
    public static Sprite Hero(bool facingRight, bool hitting) =>
        World($"hero-{(facingRight ? "right" : "left")}-{(hitting ? "hit" : "ready")}", 0.9f, 1.25f, p => p.Hero(facingRight, hitting),
            new Vector2(0.5f + (facingRight ? 1 : -1) * HeroInset / 0.9f, HeroAboveDeck / 1.25f));

    /// <summary>How far the hero is drawn below his place: what his swing and his shocked picture are moved by.</summary>
    public const float HeroDrawnLower = HeroAboveDeck - 1.25f / 2;

    /// <summary>The swing of a hit: 0.8 × 0.7, drawn swinging to the left (a negative x scale turns it
    /// right), in from its place and lower by as much as the hero is drawn, over him.</summary>
    public static Sprite HitEffect => World("hit-effect", 0.8f, 0.7f, p => p.HitEffect(),
        new Vector2(0.5f - (0.55f + HeroInset - SideInset) / 0.8f, 0.5f + HeroDrawnLower / 0.7f));
    /// <summary>Stars over a knocked-out monkey: 0.9 × 0.9.</summary>
    public static Sprite KnockoutBurst => World("knockout", 0.9f, 0.9f, p => p.KnockoutBurst());
    /// <summary>The hero struck by lightning: 1.0 × 1.4.</summary>
    public static Sprite HeroShocked => World("hero-shocked", 1.0f, 1.4f, p => p.HeroShocked());

    /// <summary>A monkey: 0.8 × 0.8, centred, drawn with the trunk on its left (it faces left).</summary>
    public static Sprite Monkey(MonkeyPose pose, bool black) =>
        World($"monkey-{(black ? "black" : "brown")}-{pose}", 0.8f, 0.8f, p => p.Monkey(pose, black));

    /// <summary>A power-up floating above a position: 0.7 × 0.7. 0 time, 1 speed, 2 hero, 3 oil.</summary>
    public static Sprite PowerUp(int type) => World($"power-{type}", 0.7f, 0.7f, p => p.PowerUpBubble(type));
    /// <summary>The hero power's sweep: 1.2 × 1.2.</summary>
    public static Sprite HeroSweep => World("hero-sweep", 1.2f, 1.2f, p => p.HeroSweep());

    /// <summary>Lightning: 0.8 × 4.0, pivot at the top centre; it comes down from above the view.</summary>
    public static Sprite Lightning => World("lightning", 0.8f, 4.0f, p => p.Lightning(), new Vector2(0.5f, 1f));
    /// <summary>Warning before a strike: <see cref="ThunderWarningSize"/> square, centred (the play scene keeps it in view).</summary>
    public static Sprite ThunderWarning => World("thunder-warning", ThunderWarningSize, ThunderWarningSize, p => p.ThunderWarning());
    public const float ThunderWarningSize = 0.95f;

    /// <summary>Weather layers covering the view: 5.8 × 10.2.</summary>
    public static Sprite RainLayer => World("rain", 5.8f, 10.2f, p => p.RainLayer());
    public static Sprite SnowLayer => World("snow", 5.8f, 10.2f, p => p.SnowLayer());
    /// <summary>A fog panel: 9 × 3.4 (panels chain 9 units apart), a bank thickest at its foot.</summary>
    public static Sprite FogBand => World("fog", 9f, 3.4f, p => p.FogBand());
    /// <summary>A bird in flight: 0.8 × 0.55.</summary>
    public static Sprite Bird => World("bird", 0.8f, 0.55f, p => p.Bird());
    /// <summary>The friendly figure that peeks in from the edge: 1.2 × 1.6, pivot at the bottom centre.</summary>
    public static Sprite Figure => World("figure", 1.2f, 1.6f, p => p.Figure(), new Vector2(0.5f, 0f));

    // ---- the screen (canvas pixels) ----

    /// <summary>A card for panels: the menu's card, so that every box of the game has one outline.</summary>
    public static Sprite Panel(int w, int h) => Menu($"card-{w}x{h}", w, h, p => p.Card(w, h));
    /// <summary>A row of a card (the result rows).</summary>
    public static Sprite Row(int w, int h) => Screen($"row-{w}x{h}", w, h, p => p.Row(w, h));
    /// <summary>A heading plate for a card that has its ribbon already (the lost panel's "Game Over").</summary>
    public static Sprite Plate(int w, int h) => Screen($"plate-{w}x{h}", w, h, p => p.Plate(w, h));
    /// <summary>A bar behind the HUD.</summary>
    public static Sprite HudBar(int w, int h) => Screen($"hud-{w}x{h}", w, h, p => p.HudBar(w, h));
    /// <summary>A pill-shaped button face.</summary>
    public static Sprite ButtonFace(ButtonColor colour, int w, int h) => Screen($"button-{colour}-{w}x{h}", w, h, p => p.ButtonFace(colour, w, h));
    /// <summary>A round button face.</summary>
    public static Sprite RoundButton(ButtonColor colour, int d) => Screen($"round-{colour}-{d}", d, d, p => p.RoundButton(colour, d));
    /// <summary>A corner badge: light for a count, dark for a key hint.</summary>
    public static Sprite Badge(bool light, int d) => Screen($"badge-{(light ? "light" : "dark")}-{d}", d, d, p => p.Badge(light, d));
    public static Sprite ArrowIcon(bool right, int px) => Screen($"arrow-{(right ? "right" : "left")}-{px}", px, px, p => p.ArrowIcon(right, px));
    public static Sprite PowerIcon(int type, int px) => Screen($"power-icon-{type}-{px}", px, px, p => p.PowerIcon(type, px));
    public static Sprite ZaboIcon(int px) => Screen($"zabo-icon-{px}", px, px, p => p.ZaboIcon(px));
    /// <summary>The HUD's sign of the zabos that may still be lost: a heart round a zabo.</summary>
    public static Sprite ZaboLivesIcon(int px) => Screen($"zabo-lives-icon-{px}", px, px, p => p.ZaboLivesIcon(px));
    /// <summary>A lighter rounded chip on the HUD bar that groups an icon with its number.</summary>
    public static Sprite HudChip(int w, int h) => Screen($"hud-chip-{w}x{h}", w, h, p => p.HudChip(w, h));
    public static Sprite ClockIcon(int px) => Screen($"clock-icon-{px}", px, px, p => p.ClockIcon(px));
    public static Sprite MonkeyIcon(bool black, int px) => Screen($"monkey-icon-{black}-{px}", px, px, p => p.MonkeyPortrait(black, px));
    /// <summary>Three star places (or two, on a level without the third star), <paramref name="filled"/> of them gold: 600 × 220.</summary>
    public static Sprite Stars(int filled, int places = 3) =>
        Screen(places == 3 ? $"stars-{filled}" : $"stars-{filled}-of-{places}", 600, 220, p => p.Stars(filled, places));
    /// <summary>A ribbon banner for panel titles: the menu's ribbon, as the cards are the menu's.</summary>
    public static Sprite Banner(int w, int h) => Menu($"ribbon-{w}x{h}", w, h, p => p.Ribbon(w, h));
    /// <summary>A round face of one colour (the menus' badge behind an icon).</summary>
    public static Sprite RoundFace(int d, Rgba colour) => Menu($"round-face-{d}-{colour}", d, d, p => p.RoundFace(d, colour));
    /// <summary>An on/off switch's face, the menus' own.</summary>
    public static Sprite Switch(bool on, int w, int h) => Menu($"switch-{on}-{w}x{h}", w, h, p => p.Switch(on, w, h));
    /// <summary>The menus' loudspeaker, and their minus and plus signs.</summary>
    public static Sprite SpeakerIcon(bool on, int px) => Menu($"speaker-{on}-{px}", px, px, p => p.SpeakerIcon(on, px));
    public static Sprite Minus(int px) => Menu($"minus-{px}", px, px, p => p.Minus(px));
    public static Sprite Plus(int px) => Menu($"plus-{px}", px, px, p => p.Plus(px));

    /// <summary>The game's icon, for the window and the desktop.</summary>
    public static Sprite AppIcon(int px) => Screen($"app-icon-{px}", px, px, p => p.AppIcon(px));

    // ---- catalogues, for tests, benchmarks and the contact sheet ----

    /// <summary>Every world sprite the game has.</summary>
    public static IEnumerable<Sprite> WorldCatalogue()
    {
        yield return Sky; yield return SkyBeyond; yield return SkyRain; yield return SkySnow;
        yield return Ground; yield return GroundSnow; yield return Grass;
        yield return Tree; yield return TreeOiledMiddle; yield return SideTree; yield return TreeOiledSide;
        yield return TreeSnowy; yield return SideTreeSnowy; yield return FarTree; yield return FarTreeSnowy; yield return Shade;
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

    /// <summary>The world sprites every level shows as it opens or soon after, without the weather's:
    /// what a host paints ahead so that play never waits for a picture.</summary>
    public static IEnumerable<Sprite> PlayFieldCatalogue()
    {
        yield return Sky; yield return Ground; yield return Grass; yield return Tree; yield return SideTree; yield return FarTree;
        yield return Shade;
        for (int n = 1; n <= 3; n++) yield return Pile(n);
        foreach (bool right in new[] { false, true })
            foreach (bool hitting in new[] { false, true })
                yield return Hero(right, hitting);
        yield return HitEffect; yield return KnockoutBurst;
        foreach (bool black in new[] { false, true })
            foreach (var pose in Enum.GetValues<MonkeyPose>())
                yield return Monkey(pose, black);
    }

    /// <summary>Every kind of screen sprite, at sizes the screens use.</summary>
    public static IEnumerable<Sprite> ScreenCatalogue()
    {
        yield return Panel(900, 1100);
        yield return HudBar(1040, 150);
        yield return Row(760, 110);
        foreach (var colour in Enum.GetValues<ButtonColor>())
        {
            yield return ButtonFace(colour, 420, 140);
            yield return RoundButton(colour, 200);
        }
        yield return ArrowIcon(false, 120); yield return ArrowIcon(true, 120);
        yield return Badge(true, 64); yield return Badge(false, 54);
        for (int t = 0; t < 4; t++) yield return PowerIcon(t, 120);
        yield return ZaboIcon(96); yield return ZaboLivesIcon(96); yield return HudChip(236, 124); yield return ClockIcon(96);
        yield return MonkeyIcon(false, 96); yield return MonkeyIcon(true, 96);
        for (int s = 1; s <= 3; s++) yield return Stars(s);
        for (int s = 1; s <= 2; s++) yield return Stars(s, places: 2);
        yield return Banner(700, 160); yield return Plate(560, 130);
        yield return AppIcon(256);
    }
}
