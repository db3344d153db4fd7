namespace Tavizo.Platform;

/// <summary>A screen element to draw on the canvas: an image (sprite or plain colour), a text or a text input.</summary>
public readonly record struct ScreenDraw(CanvasRect Rect, float Rotation, ScreenImage? Image, ScreenText? Text, float Scale, bool Pressed, TextInput? Input = null)
{
    /// <summary>
    /// A plain layer over the whole canvas (the dimmed layer under a box, a fade): in a wide window it
    /// carries on over the scenery beside the canvas to the window's edges, so that a box dims the whole
    /// screen and not only the portrait strip. It is never drawn pressed: a click on it closes its box.
    /// </summary>
    public bool FillsWindow => Image is { Sprite: null } && Rotation == 0 && CoversCanvas(Rect);

    /// <summary>Whether a rectangle covers the whole canvas.</summary>
    public static bool CoversCanvas(CanvasRect r) =>
        r.X <= 0 && r.Y <= 0 && r.X + r.Width >= Engine.CanvasSize.X && r.Y + r.Height >= Engine.CanvasSize.Y;
}
