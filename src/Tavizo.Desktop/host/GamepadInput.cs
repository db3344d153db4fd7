using Raylib_cs;

namespace Tavizo.Desktop.Host;

/// <summary>
/// The first gamepad as key names the game already knows: the d-pad or the left stick move (the hero in
/// play, the focus elsewhere), A is Enter, B is the back key, Start the pause, and X, Y and the two
/// shoulder buttons use the four powers. The stick counts once each time it leaves its dead zone.
/// </summary>
public sealed class GamepadInput
{
    public const float DeadZone = 0.5f;

    private static readonly (GamepadButton Button, string Key)[] Buttons =
    {
        (GamepadButton.LeftFaceLeft, "Left"), (GamepadButton.LeftFaceRight, "Right"),
        (GamepadButton.LeftFaceUp, "Up"), (GamepadButton.LeftFaceDown, "Down"),
        (GamepadButton.RightFaceDown, "Enter"), (GamepadButton.RightFaceRight, "Escape"),
        (GamepadButton.MiddleRight, "P"),
        (GamepadButton.RightFaceLeft, "1"), (GamepadButton.RightFaceUp, "2"),
        (GamepadButton.LeftTrigger1, "3"), (GamepadButton.RightTrigger1, "4"),
    };

    private string? stickWas;

    /// <summary>The key a pad button stands for, or null for one the game leaves alone.</summary>
    public static string? KeyOf(GamepadButton button)
    {
        foreach (var (b, key) in Buttons)
            if (b == button) return key;
        return null;
    }

    /// <summary>The keys the pad pressed since the last display frame.</summary>
    public void Pressed(List<string> keys)
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return;
        foreach (var (button, key) in Buttons)
            if (Raylib.IsGamepadButtonPressed(pad, button)) keys.Add(key);
        string? stick = StickKey(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        if (stick != null && stick != stickWas) keys.Add(stick);
        stickWas = stick;
    }

    /// <summary>The direction the stick leans, or null inside the dead zone.</summary>
    public static string? StickKey(float x, float y)
    {
        if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) < DeadZone) return null;
        return MathF.Abs(x) >= MathF.Abs(y) ? (x < 0 ? "Left" : "Right") : (y < 0 ? "Up" : "Down");
    }
}
