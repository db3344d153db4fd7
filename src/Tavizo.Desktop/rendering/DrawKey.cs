using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Everything that decides how one entry of a draw list looks, copied out of the components it
/// points to, so that two frames' entries compare equal exactly when they draw the same pixels.
/// A live entry (a text input, whose caret blinks by the clock) is never the same twice. A text's
/// size carries the player's text size, so that changing it redraws the pictures that hold texts.
/// </summary>
public readonly record struct DrawKey(
    object? Picture, Vector4 Place, float Rotation, Rgba Color, bool Pressed,
    string? Text, Vector3 TextStyle, Rgba OutlineColor, bool Live = false)
{
    public static DrawKey Of(in WorldDraw w) =>
        new(w.Sprite, new Vector4(w.Position, w.Size.X, w.Size.Y), w.Rotation, w.Color, false, null, default, default);

    public static DrawKey Of(in ScreenDraw s)
    {
        var place = new Vector4(s.Rect.X, s.Rect.Y, s.Rect.Width, s.Rect.Height);
        if (s.Image is { } image) return new(image.Sprite, place, s.Rotation, image.Color, s.Pressed, null, default, default);
        if (s.Text is not { } t) return new(s.Input, place, s.Rotation, default, s.Pressed, null, default, default, Live: true);
        return new(null, place, s.Rotation, t.Color, s.Pressed, t.Value, new Vector3(t.FontSize * s.Scale * Tavizo.Desktop.Text.TextRenderer.TextScale, t.OutlineWidth * s.Scale, (float)t.Align), t.OutlineColor);
    }
}
