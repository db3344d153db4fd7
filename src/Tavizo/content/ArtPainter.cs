/*
 * Hands each picture request to the static painter that draws it, passing the arguments on
 * unchanged and returning the result as it comes. Callers hold an IArtPainter, so they depend on
 * that interface and not on the painter classes. The class keeps no state, so its methods can be
 * called in any order. A change to how a picture looks belongs in the painter named on the right,
 * and a new picture needs a member here as well as in the interface.
 */
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The game's painters, behind the pictures the rules name.</summary>
public sealed class ArtPainter : IArtPainter
{
    public Bitmap Sky(bool sun) => FieldPainter.Sky(sun);
    public Bitmap SkyRain() => FieldPainter.SkyRain();
    public Bitmap SkySnow() => FieldPainter.SkySnow();
    public Bitmap Ground() => FieldPainter.Ground();
    public Bitmap GroundSnow() => FieldPainter.GroundSnow();
    public Bitmap Grass() => FieldPainter.Grass();
    public Bitmap Tree(bool snowy) => TreePainter.Tree(snowy);
    public Bitmap OiledTree(bool side) => TreePainter.Oiled(side);
    public Bitmap SideTree(bool oiled, bool snowy) => TreePainter.Side(oiled, snowy);
    public Bitmap FarTree(bool snowy) => TreePainter.Far(snowy);
    public Bitmap Pile(int zabos) => ZaboPainter.Pile(zabos);
    public Bitmap Hero(bool facingRight, bool hitting) => HeroPainter.Hero(facingRight, hitting);
    public Bitmap HitEffect() => EffectPainter.HitEffect();
    public Bitmap KnockoutBurst() => EffectPainter.KnockoutBurst();
    public Bitmap HeroShocked() => EffectPainter.HeroShocked();
    public Bitmap Monkey(MonkeyPose pose, bool black) => MonkeyPainter.Monkey(pose, black);
    /// <summary>
    /// The power-up number goes on unchecked, here and in PowerIcon. Both end in PowerUpPainter, so
    /// its bubble and its icon must agree on what each number stands for.
    /// </summary>
    public Bitmap PowerUpBubble(int type) => PowerUpPainter.WorldBubble(type);
    public Bitmap HeroSweep() => EffectPainter.HeroSweep();
    public Bitmap Lightning() => EffectPainter.Lightning();
    public Bitmap ThunderWarning() => EffectPainter.ThunderWarning();
    public Bitmap RainLayer() => WeatherPainter.RainLayer();
    public Bitmap SnowLayer() => WeatherPainter.SnowLayer();
    public Bitmap FogBand() => WeatherPainter.FogBand();
    public Bitmap Bird() => WeatherPainter.Bird();
    public Bitmap Figure() => FigurePainter.Figure();
    public Bitmap Row(int w, int h) => ScreenPainter.Row(w, h);
    public Bitmap Plate(int w, int h) => ScreenPainter.Plate(w, h);
    public Bitmap HudBar(int w, int h) => ScreenPainter.HudBar(w, h);
    /// <summary>
    /// The ScreenPainter calls take their sizes from the caller. Width comes before height
    /// throughout, and since both are ints a swapped pair would still compile.
    /// </summary>
    public Bitmap ButtonFace(ButtonColor colour, int w, int h) => ScreenPainter.ButtonFace(colour, w, h);
    public Bitmap RoundButton(ButtonColor colour, int d) => ScreenPainter.RoundButton(colour, d);
    public Bitmap Badge(bool light, int d) => ScreenPainter.Badge(light, d);
    public Bitmap ArrowIcon(bool right, int px) => ScreenPainter.ArrowIcon(right, px);
    public Bitmap PowerIcon(int type, int px) => PowerUpPainter.Icon(type, px);
    public Bitmap ZaboIcon(int px) => ScreenPainter.ZaboIcon(px);
    public Bitmap ZaboLivesIcon(int px) => ScreenPainter.ZaboLivesIcon(px);
    public Bitmap HudChip(int w, int h) => ScreenPainter.HudChip(w, h);
    public Bitmap ClockIcon(int px) => ScreenPainter.ClockIcon(px);
    public Bitmap MonkeyPortrait(bool black, int px) => MonkeyPainter.Portrait(black, px);
    public Bitmap Stars(int filled, int places) => ScreenPainter.Stars(filled, places);
    public Bitmap AppIcon(int px) => IconPainter.AppIcon(px);
    /// <summary>
    /// From here down the results are Sprites and not Bitmaps, because MenuArt and SignArt return
    /// that type.
    /// </summary>
    public Sprite Card(int w, int h) => MenuArt.Card(w, h);
    public Sprite Ribbon(int w, int h) => MenuArt.Ribbon(w, h);
    public Sprite RoundFace(int d, Rgba colour) => MenuArt.RoundFace(d, colour);
    public Sprite Switch(bool on, int w, int h) => MenuArt.Switch(on, w, h);
    public Sprite SpeakerIcon(bool on, int px) => MenuArt.SpeakerIcon(on, px);
    public Sprite Minus(int px) => SignArt.Minus(px);
    public Sprite Plus(int px) => SignArt.Plus(px);
}
