using Tavizo.Platform;

namespace Tavizo.Preferences;

/// <summary>
/// The controls panel's doings: a key button pressed waits for the next key (Escape gives up), which is
/// bound when it is free; a key kept for the menus or held by another action is refused with a word
/// saying why. Each change is saved at once.
/// </summary>
public sealed class ControlsPanel : Behaviour
{
    public ControlsTexts words = null!;
    public ScreenText[] keyTexts = [];
    public ScreenText message = null!;
    private string? waiting;

    /// <summary>The key button of an action was pressed.</summary>
    public void Choose(string action)
    {
        waiting = action;
        message.Value = words.Press;
        Engine.KeyCapture = Take;
        Show();
    }

    private void Take(string key)
    {
        var action = waiting;
        waiting = null;
        Engine.KeyCapture = null;
        if (action == null || key.Equals("Escape", StringComparison.OrdinalIgnoreCase))
        {
            message.Value = words.Hint;
            Show();
            return;
        }
        var file = PreferencesFile.Current;
        var refused = KeyRemap.Assign(file.Values, action, key);
        if (refused == null)
        {
            file.Save();
            message.Value = words.Hint;
        }
        else message.Value = refused == "reserved" ? words.Reserved
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, words.Taken, words.Actions[Array.IndexOf(KeyRemap.Actions, refused)]);
        Show();
    }

    public void Show()
    {
        var keys = PreferencesFile.Current.Values.Keys;
        for (int i = 0; i < KeyRemap.Actions.Length; i++)
            keyTexts[i].Value = KeyRemap.Actions[i] == waiting ? "…" : keys[KeyRemap.Actions[i]];
    }

    /// <summary>The panel is closed: a key still awaited is no longer wanted.</summary>
    public void Close()
    {
        if (waiting != null) Engine.KeyCapture = null;
        waiting = null;
        Engine.Destroy(Object);
    }
}
