using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>The ring round the button that the keyboard or the gamepad has focused: white inside gold,
/// so that it shows on every button colour, breathing slowly so that the eye finds it.</summary>
public static class FocusRing
{
    public static void Draw(FocusNavigator focus, int windowWidth, int windowHeight, double seconds)
    {
        if (!focus.Visible || focus.Focused?.Object.Get<LayoutRect>() is not { } rect) return;
        var box = Letterbox.Fit(windowWidth, windowHeight);
        var r = rect.CanvasRect;
        var at = box.CanvasToWindow(new(r.X, r.Y));
        float grow = 10 * box.Scale + 2;
        float thick = MathF.Max(2, 12 * box.Scale);
        var outer = new Rectangle(at.X - grow - thick, at.Y - grow - thick, r.Width * box.Scale + 2 * (grow + thick), r.Height * box.Scale + 2 * (grow + thick));
        var inner = new Rectangle(at.X - grow, at.Y - grow, r.Width * box.Scale + 2 * grow, r.Height * box.Scale + 2 * grow);
        byte glow = (byte)(200 + 55 * (0.5 + 0.5 * Math.Sin(seconds * 4)));
        const float round = 1f; // the game's buttons are pills and discs
        Raylib.DrawRectangleRoundedLinesEx(outer, round, 12, thick, new Color((byte)255, (byte)196, (byte)40, glow));
        Raylib.DrawRectangleRoundedLinesEx(inner, round, 12, MathF.Max(1.5f, thick * 0.45f), new Color((byte)255, (byte)255, (byte)255, glow));
    }
}
