using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Dims the scenery beside the canvas while a box's dimmed layer lies over the canvas. The layer is a
/// screen element and so ends at the canvas's edge; without this a wide window would show a dark band
/// with bright landscape either side of it, and the box would not stand out from the whole screen.
/// </summary>
public sealed class SideShade : Behaviour
{
    /// <summary>The scenery's colour while nothing covers the canvas.</summary>
    public Rgba lit = Rgba.White;

    private SpriteRenderer picture = null!;

    protected override void Start()
    {
        picture = Object.Require<SpriteRenderer>();
        Update();
    }

    protected override void Update()
    {
        // Looked for every frame: the menu builds the boxes of a language when the language is chosen.
        // A dimmed layer is a plain translucent rectangle the canvas's size.
        float through = 1;
        foreach (var image in Engine.FindAll<ScreenImage>())
            if (image.Sprite == null && image.Enabled && image.Color.A is > 0 and < 1 && image.Object.ActiveInHierarchy
                && image.Object.Get<LayoutRect>()?.Size == Engine.CanvasSize)
                through *= 1 - image.Color.A;
        // A layer blends its own brown in as it darkens; a tint can only multiply, so a fifth of what is
        // taken away comes back, which matches the canvas beside it over sky, leaves and ground alike.
        float keep = through + (1 - through) * 0.2f;
        picture.Color = new Rgba(lit.R * keep, lit.G * keep, lit.B * keep, lit.A);
    }
}
