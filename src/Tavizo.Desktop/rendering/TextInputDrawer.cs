using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Tavizo.Desktop.Text;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Draws text inputs: a field box (unless the input has a picture of its own), the text shaped for
/// display or dots for a password, the placeholder greyed, the selection behind a selected text, and
/// a blinking caret that shows steadily for a moment after each keystroke, all clipped to the field.
/// </summary>
public sealed class TextInputDrawer(TextRenderer text)
{
    private const float Roundness = 0.3f;
    private const double BlinkPeriod = 1.0, BlinkOn = 0.55;

    private static readonly Color FieldFill = new(252, 250, 245, 240);
    private static readonly Color FieldEdge = new(150, 140, 125, 255);
    private static readonly Color FocusEdge = new(40, 130, 220, 255);
    private static readonly Color FocusHalo = new(40, 130, 220, 80);
    private static readonly Color FocusWash = new(225, 238, 252, 150);
    private static readonly Color Selection = new(90, 160, 235, 110);

    private sealed class Blink
    {
        public string Text = "";
        public int Caret = -1;
        public double Since;
    }

    private readonly ConditionalWeakTable<TextInput, Blink> blinks = new();
    private Letterbox box;
    private (int X, int Y, int W, int H) canvasClip;

    /// <summary>Notes the glyphs of this frame's inputs; call before the text renderer prepares.</summary>
    public void Prepare(DrawList list)
    {
        foreach (var d in list.Screen)
            if (d.Input is { } input)
                text.Want(input.Text.Length == 0 ? input.Engine.TextShaper.Shape(input.Placeholder)
                    : input.Masked ? TextInputLayout.MaskDot.ToString() : input.Engine.TextShaper.Shape(input.Text));
    }

    /// <summary>The frame's letterbox and the scissor of the canvas, which the field's own clip replaces for a moment.</summary>
    public void Begin(Letterbox frame, int x, int y, int w, int h)
    {
        box = frame;
        canvasClip = (x, y, w, h);
    }

    public void Draw(TextInput input)
    {
        var layout = TextInputLayout.Arrange(input);
        var r = layout.Field;
        if (r.Width <= 0 || r.Height <= 0) return;
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        float edge = MathF.Max(2f, layout.FontSize * 0.06f);
        bool ownPicture = input.Object.Get<ScreenImage>() is { Enabled: true };
        if (!ownPicture) Raylib.DrawRectangleRounded(rect, Roundness, 8, FieldFill);
        if (input.Focused)
        {
            // The field being edited shows it plainly: a light wash inside, a bold edge and a soft halo round it.
            float inset = ownPicture ? edge * 3 : edge;
            Raylib.DrawRectangleRounded(new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset), Roundness, 8, FocusWash);
            float halo = edge * 2.5f;
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(r.X - halo, r.Y - halo, r.Width + 2 * halo, r.Height + 2 * halo), Roundness, 8, halo, FocusHalo);
            Raylib.DrawRectangleRoundedLinesEx(rect, Roundness, 8, edge * 2.5f, FocusEdge);
        }
        else if (!ownPicture) Raylib.DrawRectangleRoundedLinesEx(rect, Roundness, 8, edge, FieldEdge);

        // The field's inside, in window pixels, within the canvas.
        float pad = layout.FontSize * TextInputLayout.PaddingShare / 2;
        var topLeft = box.CanvasToWindow(new Vector2(r.X + pad, r.Y));
        var bottomRight = box.CanvasToWindow(new Vector2(r.X + r.Width - pad, r.Y + r.Height));
        int left = Math.Max(canvasClip.X, (int)MathF.Floor(topLeft.X)), top = Math.Max(canvasClip.Y, (int)MathF.Floor(topLeft.Y));
        int right = Math.Min(canvasClip.X + canvasClip.W, (int)MathF.Ceiling(bottomRight.X));
        int bottom = Math.Min(canvasClip.Y + canvasClip.H, (int)MathF.Ceiling(bottomRight.Y));
        if (right <= left || bottom <= top) return;

        Raylib.BeginScissorMode(left, top, right - left, bottom - top);
        float size = layout.FontSize;
        float y = r.Y + (r.Height - size) / 2;
        // The placeholder is greyed; so is the text of a field that cannot be edited now.
        float fade = (layout.IsPlaceholder ? 0.45f : 1f) * (input.Interactable ? 1f : 0.6f);
        var color = Renderer.ToColor(input.Color.WithAlpha(input.Color.A * fade), 1);
        if (input.Focused && input.AllSelected)
            Raylib.DrawRectangleRec(new Rectangle(layout.TextX, y - size * 0.05f, layout.Width, size * 1.1f), Selection);
        if (layout.Shown.Length > 0) text.DrawLine(layout.Shown, new Vector2(layout.TextX, y), size, color);
        if (input.Focused && !input.AllSelected && CaretShows(input))
        {
            float w = MathF.Max(2f, size * 0.07f);
            Raylib.DrawRectangleRec(new Rectangle(layout.CaretX - w / 2, y - size * 0.05f, w, size * 1.1f), Renderer.ToColor(input.Color, 1));
        }
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(canvasClip.X, canvasClip.Y, canvasClip.W, canvasClip.H);
    }

    private bool CaretShows(TextInput input)
    {
        double now = Raylib.GetTime();
        var blink = blinks.GetOrCreateValue(input);
        if (blink.Text != input.Text || blink.Caret != input.Caret)
        {
            blink.Text = input.Text;
            blink.Caret = input.Caret;
            blink.Since = now;
        }
        return (now - blink.Since) % BlinkPeriod < BlinkOn;
    }
}
