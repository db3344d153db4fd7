using System.Text;
using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>
/// The keyboard while a text input has it: typed characters, and the editing keys with the
/// system's key repeat, go to the input instead of the game's key bindings.
/// </summary>
public static class TextKeyboard
{
    private static readonly (KeyboardKey Key, EditKey Edit)[] Repeating =
    [
        (KeyboardKey.Backspace, EditKey.Backspace), (KeyboardKey.Delete, EditKey.Delete),
        (KeyboardKey.Left, EditKey.Left), (KeyboardKey.Right, EditKey.Right),
        (KeyboardKey.Home, EditKey.Home), (KeyboardKey.End, EditKey.End),
    ];

    /// <summary>Queues this frame's typing for the focused input; false when no input has the keyboard.</summary>
    public static bool Route(Engine engine)
    {
        // Read every frame, so that nothing typed before a field was focused turns up in it later.
        StringBuilder? typed = null;
        for (int c; (c = Raylib.GetCharPressed()) != 0;)
            if (Rune.IsValid(c)) (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(c));
        if (TextInputFocus.Focused(engine) == null) return false;

        if (typed != null)
        {
            var text = typed.ToString();
            engine.QueueInput(() => TextInputFocus.Type(engine, text));
        }
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if ((ctrl && Raylib.IsKeyPressed(KeyboardKey.V)) || (shift && Raylib.IsKeyPressed(KeyboardKey.Insert))) Queue(engine, EditKey.Paste);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.A)) Queue(engine, EditKey.SelectAll);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.C)) Queue(engine, EditKey.Copy);
        if (ctrl && Raylib.IsKeyPressed(KeyboardKey.X)) Queue(engine, EditKey.Cut);
        foreach (var (key, edit) in Repeating)
            if (Raylib.IsKeyPressed(key) || Raylib.IsKeyPressedRepeat(key)) Queue(engine, edit);
        if (Raylib.IsKeyPressed(KeyboardKey.Tab)) Queue(engine, shift ? EditKey.ShiftTab : EditKey.Tab);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) Queue(engine, EditKey.Enter);
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) Queue(engine, EditKey.Escape);
        return true;
    }

    private static void Queue(Engine engine, EditKey key) => engine.QueueInput(() => TextInputFocus.Key(engine, key));
}
