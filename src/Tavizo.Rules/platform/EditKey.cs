namespace Tavizo.Platform;

/// <summary>The keys a focused text input takes instead of the game.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    ShiftTab,
    Enter,
    Escape,
    Paste,
    SelectAll,
    Copy,
    Cut,
}
