using System.Numerics;

namespace Tavizo.Platform;

/// <summary>
/// The keyboard's and the gamepad's focus on the screen's buttons: arrows and the d-pad move it to the
/// nearest button that way, Tab to the next one in drawing order, Enter or the pad's A press it. It
/// follows what a click could reach, so a box over the screen keeps the focus inside the box. The
/// focus is shown only once a navigation key has been used; a click hides it again.
/// </summary>
public sealed class FocusNavigator
{
    private readonly Engine engine;
    private Button? focused;

    public FocusNavigator(Engine engine) => this.engine = engine;

    /// <summary>A navigation key has been used since the last click.</summary>
    public bool Visible { get; set; }

    /// <summary>The focused button, or null when the screen has none to focus.</summary>
    public Button? Focused
    {
        get
        {
            var buttons = DrawList.FocusableButtons(engine);
            if (focused == null || !buttons.Contains(focused)) focused = buttons.Count > 0 ? buttons[0] : null;
            return focused;
        }
    }

    /// <summary>Moves the focus to the nearest button in the direction (canvas axes, y down).</summary>
    public void Move(Vector2 direction)
    {
        var from = Focused;
        if (Show() || from == null) return;
        var at = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in DrawList.FocusableButtons(engine))
        {
            if (b == from) continue;
            var d = Centre(b) - at;
            float along = d.X * direction.X + d.Y * direction.Y;
            if (along < 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // A button straight ahead beats a nearer one far to the side.
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        if (best != null) focused = best;
    }

    /// <summary>To the next button in drawing order (the previous one with <paramref name="back"/>), round the end.</summary>
    public void Next(bool back = false)
    {
        var from = Focused;
        if (Show() || from == null) return;
        var buttons = DrawList.FocusableButtons(engine);
        int i = buttons.IndexOf(from);
        focused = buttons[(i + (back ? -1 : 1) + buttons.Count) % buttons.Count];
    }

    /// <summary>Presses the focused button; the first press of a hidden focus only shows it.</summary>
    public void Press()
    {
        var b = Focused;
        if (Show() || b == null) return;
        b.Press();
    }

    /// <summary>Shows a hidden focus; true when it was hidden, so that the key did only that.</summary>
    private bool Show()
    {
        if (Visible) return false;
        Visible = true;
        return true;
    }

    private static Vector2 Centre(Button b)
    {
        var r = b.Object.Get<LayoutRect>()!.CanvasRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }
}
