namespace Tavizo.Platform;

/// <summary>No window, no sound device, a fixed frame time of 1/60 s, as fast as the machine allows.</summary>
public sealed class HeadlessHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>What a key is bound to when it asks for the pause rather than pressing a button.</summary>
    public const string PauseBinding = "(pause)";

    private readonly IReadOnlyDictionary<string, string> keyBindings;

    public HeadlessHost(Engine engine, IReadOnlyDictionary<string, string>? keyBindings = null)
    {
        Engine = engine;
        this.keyBindings = keyBindings ?? new Dictionary<string, string>();
        Focus = new FocusNavigator(engine);
        key = Key;
        type = Type;
    }

    // The script's handlers, made once: a method group passed on makes a delegate at every frame.
    private readonly Action<string> key;
    private readonly Action<string, string> type;

    public Engine Engine { get; }

    /// <summary>The bindings in force when they can change as the game runs (the player's chosen keys);
    /// without it, those the host was made with.</summary>
    public Func<IReadOnlyDictionary<string, string>>? Bindings { get; set; }

    /// <summary>The keyboard's focus on the screen's buttons.</summary>
    public FocusNavigator Focus { get; }

    /// <summary>The keys that move the focus, with their direction on the canvas (y down).</summary>
    private static readonly Dictionary<string, System.Numerics.Vector2> Directions = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Up"] = new(0, -1), ["Down"] = new(0, 1), ["Left"] = new(-1, 0), ["Right"] = new(1, 0),
    };
    public InputScript? Script { get; set; }

    public void Step()
    {
        // Backend work started in the last frame lands before this one, however long it took, so
        // that a seeded run sees every completion at the same frame.
        var pending = Engine.PendingWork;
        for (int i = 0; i < pending.Count; i++) pending[i].WaitAllIdle();
        ApplyScript();
        Engine.Step(FrameTime);
    }

    /// <summary>Applies the script's lines for the coming frame; the desktop window calls it before its own step.</summary>
    public void ApplyScript() => Script?.ApplyBefore(Engine, key, type);

    public void Run(int frames)
    {
        for (int i = 0; i < frames && !Engine.QuitRequested; i++) Step();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds; false when it has not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 600)
    {
        int limit = (int)(maxSeconds / FrameTime);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Presses the visible, active button with that object name at the start of the next frame.</summary>
    public void Press(string name)
    {
        Engine.QueueInput(() =>
        {
            var b = DrawList.ButtonNamed(Engine, name)
                ?? throw new ScriptException($"frame {Engine.Frame}: no visible, active button '{name}'");
            b.Press();
        });
    }

    /// <summary>A key as the desktop maps it: while a text input has the keyboard, the editing keys
    /// go to it (Escape too, which then ends the editing instead of being the back key); otherwise
    /// Escape is the back key and other keys press their bound button.</summary>
    public void Key(string key)
    {
        if (Engine.KeyCapture is { } capture)
        {
            Engine.QueueInput(() => capture(key));
            return;
        }
        var keyBindings = Bindings?.Invoke() ?? this.keyBindings;
        bool back = key.Equals("Escape", StringComparison.OrdinalIgnoreCase) || key.Equals("Back", StringComparison.OrdinalIgnoreCase);
        var edit = back ? EditKey.Escape : TextInputFocus.KeyNamed(key);
        if (back && TextInputFocus.Focused(Engine) == null)
        {
            Engine.QueueBackKey();
            return;
        }
        bool navigation = Directions.TryGetValue(key, out var direction) || IsNavigationKey(key);
        keyBindings.TryGetValue(key, out var button);
        if (edit == null && button == null && !navigation)
            throw new ScriptException($"frame {Engine.Frame}: the key '{key}' does nothing here; the keys are Escape, Up, Down, Tab, ShiftTab, Enter, {string.Join(", ", keyBindings.Keys)}, and the editing keys in a text input");
        if (button == PauseBinding)
        {
            Engine.QueuePause();
            return;
        }
        Engine.QueueInput(() =>
        {
            if (edit is { } k && TextInputFocus.Key(Engine, k)) return;
            // A text field that has the keyboard keeps the navigation keys from the buttons' focus.
            if (navigation && TextInputFocus.Focused(Engine) != null) return;
            // A bound key presses its button where there is one (the hero's moves in play); elsewhere
            // the arrows move the focus.
            if (button != null && DrawList.ButtonNamed(Engine, button) is { } bound) bound.Press();
            else if (Directions.ContainsKey(key)) Focus.Move(direction);
            else if (key.Equals("Tab", StringComparison.OrdinalIgnoreCase)) Focus.Next();
            else if (key.Equals("ShiftTab", StringComparison.OrdinalIgnoreCase) || key.Equals("Shift+Tab", StringComparison.OrdinalIgnoreCase)) Focus.Next(back: true);
            else if (key.Equals("Enter", StringComparison.OrdinalIgnoreCase)) Focus.Press();
            else if (button == null) throw new ScriptException($"frame {Engine.Frame}: the key '{key}' does nothing here: no text input has the keyboard");
        });
    }

    private static bool IsNavigationKey(string key) =>
        key.Equals("Tab", StringComparison.OrdinalIgnoreCase) || key.Equals("ShiftTab", StringComparison.OrdinalIgnoreCase)
        || key.Equals("Shift+Tab", StringComparison.OrdinalIgnoreCase) || key.Equals("Enter", StringComparison.OrdinalIgnoreCase);

    /// <summary>Text into the visible, editable text input of that name, as typing would.</summary>
    public void Type(string name, string text) =>
        (TextInput.Named(Engine, name) ?? throw new ScriptException($"no visible, editable text input '{name}'")).TypeAll(text);
}
