using Tavizo.Platform;

namespace Tavizo.Preferences;

/// <summary>
/// The game's keys that a player may choose: one key each for the hero's two moves, the four powers
/// and the pause. The arrows, Enter, Space, Tab and Escape stay as they are (they also move and press
/// the focus, and Escape is the back key), and a key bound to one action is refused for another.
/// </summary>
public static class KeyRemap
{
    public static readonly string[] Actions = ["MoveHeroLeft", "MoveHeroRight", "UseTimePower", "UseSpeedPower", "UseHeroPower", "UseOilPower", "Pause"];

    public static Dictionary<string, string> Defaults() => new()
    {
        ["MoveHeroLeft"] = "A", ["MoveHeroRight"] = "D", ["UseTimePower"] = "1", ["UseSpeedPower"] = "2",
        ["UseHeroPower"] = "3", ["UseOilPower"] = "4", ["Pause"] = "P",
    };

    private static readonly HashSet<string> Reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "Left", "Right", "Up", "Down", "Enter", "Space", "Tab", "ShiftTab", "Escape", "Back", "F11",
    };

    /// <summary>A key name the game can read: a letter, a digit, or F1 to F10.</summary>
    public static bool Readable(string key) =>
        key.Length == 1 ? char.IsAsciiLetterUpper(key[0]) || char.IsAsciiDigit(key[0])
        : key.Length is 2 or 3 && key[0] == 'F' && int.TryParse(key.AsSpan(1), out int f) && f is >= 1 and <= 10;

    /// <summary>The chosen keys with anything unusable (a missing action, a reserved, unreadable or doubled key) back at its default.</summary>
    public static Dictionary<string, string> Normalize(Dictionary<string, string>? keys)
    {
        var result = Defaults();
        if (keys == null) return result;
        foreach (var action in Actions)
            if (keys.TryGetValue(action, out var key) && key != null && Readable(key.ToUpperInvariant()) && !Reserved.Contains(key))
                result[action] = key.ToUpperInvariant();
        return result.Values.Distinct().Count() == result.Count ? result : Defaults();
    }

    /// <summary>What each key presses: the arrows always move the hero; the chosen keys do the rest.</summary>
    public static IReadOnlyDictionary<string, string> Bindings(Preferences p)
    {
        var bindings = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["Left"] = "MoveHeroLeft", ["Right"] = "MoveHeroRight" };
        foreach (var (action, key) in p.Keys) bindings[key] = action == "Pause" ? HeadlessHost.PauseBinding : action;
        return bindings;
    }

    /// <summary>Binds the key to the action; the reason it is refused otherwise (the action holding it, or "reserved").</summary>
    public static string? Assign(Preferences p, string action, string key)
    {
        key = key.Length == 1 ? key.ToUpperInvariant() : key;
        if (Reserved.Contains(key) || !Readable(key)) return "reserved";
        foreach (var (other, held) in p.Keys)
            if (other != action && string.Equals(held, key, StringComparison.OrdinalIgnoreCase)) return other;
        p.Keys[action] = key;
        return null;
    }
}
