using Raylib_cs;

namespace Tavizo.Desktop.Host;

/// <summary>The keyboard's keys that move and press the focus, beside the game's own bindings.</summary>
public static class NavigationKeys
{
    public static void Pressed(List<string> keys)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Up)) keys.Add("Up");
        if (Raylib.IsKeyPressed(KeyboardKey.Down)) keys.Add("Down");
        if (Raylib.IsKeyPressed(KeyboardKey.Tab))
            keys.Add(Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift) ? "ShiftTab" : "Tab");
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Space))
            keys.Add("Enter");
    }
}
