using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>
/// Paints the pictures that <see cref="Art"/> names: the game's painters, set at start. The rules know every
/// picture's name, size and pivot, which is all a run's outcome depends on; the pixels are the painters' business.
/// The menus' own pictures (cards, ribbons, switches) come as the menus' sprites.
/// </summary>
public interface IArtPainter
{
    Bitmap Sky(bool sun = true);
    Bitmap SkyRain();
    Bitmap SkySnow();
    Bitmap Ground();
    Bitmap GroundSnow();
    Bitmap Grass();
    Bitmap Tree(bool snowy = false);
    Bitmap OiledTree(bool side);
    Bitmap SideTree(bool oiled, bool snowy = false);
    Bitmap FarTree(bool snowy);
    Bitmap Pile(int zabos);
    Bitmap Hero(bool facingRight, bool hitting);
    Bitmap HitEffect();
    Bitmap KnockoutBurst();
    Bitmap HeroShocked();
    Bitmap Monkey(MonkeyPose pose, bool black);
    Bitmap PowerUpBubble(int type);
    Bitmap HeroSweep();
    Bitmap Lightning();
    Bitmap ThunderWarning();
    Bitmap RainLayer();
    Bitmap SnowLayer();
    Bitmap FogBand();
    Bitmap Bird();
    Bitmap Figure();
    Bitmap Row(int w, int h);
    Bitmap Plate(int w, int h);
    Bitmap HudBar(int w, int h);
    Bitmap ButtonFace(ButtonColor colour, int w, int h);
    Bitmap RoundButton(ButtonColor colour, int d);
    Bitmap Badge(bool light, int d);
    Bitmap ArrowIcon(bool right, int px);
    Bitmap PowerIcon(int type, int px);
    Bitmap ZaboIcon(int px);
    Bitmap ZaboLivesIcon(int px);
    Bitmap HudChip(int w, int h);
    Bitmap ClockIcon(int px);
    Bitmap MonkeyPortrait(bool black, int px);
    Bitmap Stars(int filled, int places = 3);
    Bitmap AppIcon(int px);
    Sprite Card(int w, int h);
    Sprite Ribbon(int w, int h);
    Sprite RoundFace(int d, Rgba colour);
    Sprite Switch(bool on, int w, int h);
    Sprite SpeakerIcon(bool on, int px);
    Sprite Minus(int px);
    Sprite Plus(int px);
}
