/*
 * Holds the colours as static fields, parsed from hex text once when the class is initialised and
 * read-only from then on, plus a few pure functions that pick or derive a colour. A power-up's
 * type number goes through PowerButton to a button face, and ButtonColour turns that face into a
 * colour; PowerColour joins the two steps. Darker and Lighter make shades from whatever colour
 * they are given and keep its alpha. The named shades such as GoldDark are separate literals, so
 * changing a base colour does not move them.
 */
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The game's colours: a bright, warm cartoon look. Painters take their colours from here only.</summary>
public static class Palette
{
    /// <summary>Width of the dark outline around characters and props, in pixels at 128 pixels per unit.</summary>
    public const float OutlinePixels = 3f;

    public static readonly Rgba Outline = Rgba.Hex("#3b2314");
    public static readonly Rgba Shadow = Rgba.Hex("#2a160a");
    /// <summary>
    /// A slightly yellow white. Lighter blends towards White and not towards this, so a change here
    /// leaves computed tints alone.
    /// </summary>
    public static readonly Rgba Highlight = Rgba.Hex("#fffbe8");
    /// <summary>
    /// Lighter reads this field, so changing it shifts every tint made there. Static fields are set
    /// in the order they are written, so a field initialised through Lighter would have to stand
    /// below this one.
    /// </summary>
    public static readonly Rgba White = Rgba.Hex("#ffffff");

    // sky
    public static readonly Rgba SkyTop = Rgba.Hex("#3fa4e8");
    public static readonly Rgba SkyMid = Rgba.Hex("#7dcaf2");
    public static readonly Rgba SkyLow = Rgba.Hex("#d4f1f7");
    public static readonly Rgba Sun = Rgba.Hex("#fff2a6");
    public static readonly Rgba SunGlow = Rgba.Hex("#ffe27a");
    /// <summary>
    /// Equal to White in value but independent of it: clouds can be tinted here without altering
    /// what Lighter returns.
    /// </summary>
    public static readonly Rgba Cloud = Rgba.Hex("#ffffff");
    public static readonly Rgba CloudShade = Rgba.Hex("#d7ecf7");
    public static readonly Rgba RainTop = Rgba.Hex("#3d4a5a");
    public static readonly Rgba RainLow = Rgba.Hex("#7d8fa0");
    public static readonly Rgba RainCloud = Rgba.Hex("#56657a");
    public static readonly Rgba SnowTop = Rgba.Hex("#a9c6de");
    public static readonly Rgba SnowLow = Rgba.Hex("#eef5fb");

    // ground and plants
    public static readonly Rgba Earth = Rgba.Hex("#8a5a2e");
    public static readonly Rgba EarthDark = Rgba.Hex("#5e3a1c");
    public static readonly Rgba EarthLight = Rgba.Hex("#a9733e");
    public static readonly Rgba Pebble = Rgba.Hex("#c79a62");
    public static readonly Rgba Grass = Rgba.Hex("#5cbf3a");
    public static readonly Rgba GrassDark = Rgba.Hex("#2f8a2a");
    public static readonly Rgba GrassLight = Rgba.Hex("#a6e356");
    public static readonly Rgba Leaf = Rgba.Hex("#49a83a");
    public static readonly Rgba LeafDark = Rgba.Hex("#23702d");
    public static readonly Rgba LeafLight = Rgba.Hex("#93d94e");
    public static readonly Rgba Snow = Rgba.Hex("#f4f9fd");
    public static readonly Rgba SnowShade = Rgba.Hex("#bcd3ea");

    // wood
    public static readonly Rgba Bark = Rgba.Hex("#8b5a2b");
    public static readonly Rgba BarkDark = Rgba.Hex("#5c3818");
    public static readonly Rgba BarkLight = Rgba.Hex("#b07a40");
    public static readonly Rgba Plank = Rgba.Hex("#c98b4a");
    public static readonly Rgba PlankDark = Rgba.Hex("#93592a");
    public static readonly Rgba PlankLight = Rgba.Hex("#e6ae6a");
    public static readonly Rgba Oil = Rgba.Hex("#15121c");
    public static readonly Rgba OilSheen = Rgba.Hex("#6b6a8f");

    // zabos and gold
    public static readonly Rgba Gold = Rgba.Hex("#ffc21a");
    /// <summary>
    /// Chosen by hand, not computed: Darker(Gold) would give about #b38812, a duller and greener
    /// tone than this one. After a change to Gold, this shade and GoldLight need matching by eye.
    /// </summary>
    public static readonly Rgba GoldDark = Rgba.Hex("#d9820b");
    public static readonly Rgba GoldLight = Rgba.Hex("#fff08a");

    // hero
    public static readonly Rgba Skin = Rgba.Hex("#f6c597");
    public static readonly Rgba SkinShade = Rgba.Hex("#dc9a6c");
    public static readonly Rgba Cheek = Rgba.Hex("#f4877a");
    public static readonly Rgba Hair = Rgba.Hex("#5a2e16");
    public static readonly Rgba Shirt = Rgba.Hex("#e8413b");
    public static readonly Rgba ShirtShade = Rgba.Hex("#b52a2a");
    public static readonly Rgba Trousers = Rgba.Hex("#2f6fd6");
    public static readonly Rgba TrousersShade = Rgba.Hex("#214ea0");
    public static readonly Rgba Scarf = Rgba.Hex("#ffcc2e");
    public static readonly Rgba Boot = Rgba.Hex("#6b3d1f");
    public static readonly Rgba Club = Rgba.Hex("#b9793c");
    public static readonly Rgba ClubDark = Rgba.Hex("#7e4a20");
    public static readonly Rgba Eye = Rgba.Hex("#2b1a10");

    // the peeking villager
    public static readonly Rgba Tunic = Rgba.Hex("#2fa59a");
    public static readonly Rgba Straw = Rgba.Hex("#e9c46a");
    public static readonly Rgba StrawLight = Rgba.Hex("#f4d47c");

    // monkeys
    public static readonly Rgba Fur = Rgba.Hex("#9a5f2e");
    public static readonly Rgba FurDark = Rgba.Hex("#6c3e19");
    public static readonly Rgba FurLight = Rgba.Hex("#bf8248");
    public static readonly Rgba Face = Rgba.Hex("#efc593");
    public static readonly Rgba FaceShade = Rgba.Hex("#cf9a66");
    /// <summary>
    /// This colour and the four after it match Fur to FaceShade one for one, so the same drawing
    /// can be done in either set.
    /// </summary>
    public static readonly Rgba BlackFur = Rgba.Hex("#2a2a30");
    public static readonly Rgba BlackFurDark = Rgba.Hex("#141418");
    public static readonly Rgba BlackFurLight = Rgba.Hex("#4d4d58");
    public static readonly Rgba BlackFace = Rgba.Hex("#a3a0a8");
    public static readonly Rgba BlackFaceShade = Rgba.Hex("#7b7882");
    public static readonly Rgba GoldenEye = Rgba.Hex("#ffd23a");

    // effects
    public static readonly Rgba Swoosh = Rgba.Hex("#fffbe0");
    public static readonly Rgba Pow = Rgba.Hex("#ffdf3d");
    public static readonly Rgba PowRed = Rgba.Hex("#ff6a2b");
    public static readonly Rgba Spark = Rgba.Hex("#8fe6ff");
    public static readonly Rgba Electric = Rgba.Hex("#3ab8ff");
    public static readonly Rgba Bolt = Rgba.Hex("#fffbd0");
    public static readonly Rgba BoltGlow = Rgba.Hex("#ffe95c");
    public static readonly Rgba Warning = Rgba.Hex("#ffd21f");
    public static readonly Rgba Rain = Rgba.Hex("#d6e8ff");
    public static readonly Rgba Bird = Rgba.Hex("#36434d");

    // power-ups: the symbols' own colours
    public static readonly Rgba PowerTime = Rgba.Hex("#3fb6f2");
    public static readonly Rgba PowerSpeed = Rgba.Hex("#7ed957");
    public static readonly Rgba PowerHero = Rgba.Hex("#ff9d2e");
    public static readonly Rgba PowerOil = Rgba.Hex("#9b6ef0");
    // a drop has the colour of the button that uses it, so the two are matched at a glance
    public static ButtonColor PowerButton(int type) => type switch
    {
        0 => ButtonColor.Blue,
        1 => ButtonColor.Green,
        2 => ButtonColor.Red,
        _ => ButtonColor.Orange,
    };
    /// <summary>
    /// Differs from the symbols' own colours above, none of which equals a button colour. Type 2
    /// gives Red and so #ea3b3b; a type outside 0 to 2, negative ones included, gives Orange and so
    /// #ff9a1f.
    /// </summary>
    public static Rgba PowerColour(int type) => ButtonColour(PowerButton(type));

    // screen
    public static readonly Rgba Card = Rgba.Hex("#fff4dc");
    public static readonly Rgba CardEdge = Rgba.Hex("#f1d6a6");
    public static readonly Rgba CardBorder = Rgba.Hex("#a0622c");
    public static readonly Rgba Ribbon = Rgba.Hex("#e8402f");
    public static readonly Rgba RibbonDark = Rgba.Hex("#a92519");
    public static readonly Rgba StarEmpty = Rgba.Hex("#8d8a86");

    /// <summary>
    /// Red has no arm of its own and falls to the last one, so a face added to ButtonColor without
    /// an arm here would come out red with no error. The hex text is parsed on each call, unlike
    /// the fields.
    /// </summary>
    public static Rgba ButtonColour(ButtonColor c) => c switch
    {
        ButtonColor.Green => Rgba.Hex("#4cc24a"),
        ButtonColor.Orange => Rgba.Hex("#ff9a1f"),
        ButtonColor.Blue => Rgba.Hex("#2f9bef"),
        ButtonColor.Grey => Rgba.Hex("#aaa49b"),
        _ => Rgba.Hex("#ea3b3b"),
    };

    /// <summary>
    /// Scales red, green and blue by 1 - by and leaves alpha as it is: at the default 0.3, a
    /// channel of 0.5 becomes 0.35. A share of 0 changes nothing and 1 gives black; there is no
    /// clamping here, so a share above 1 makes channels negative.
    /// </summary>
    public static Rgba Darker(Rgba c, float by = 0.3f) => new(c.R * (1 - by), c.G * (1 - by), c.B * (1 - by), c.A);

    /// <summary>
    /// Moves each channel the given share of its way to white, so black turns grey, where plain
    /// scaling would leave it black. White first takes the alpha of c; otherwise the blend would
    /// also pull a translucent colour towards opaque.
    /// </summary>
    public static Rgba Lighter(Rgba c, float by = 0.3f) => Rgba.Lerp(c, White.WithAlpha(c.A), by);
}
