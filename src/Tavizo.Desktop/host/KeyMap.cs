using Raylib_cs;

namespace Tavizo.Desktop.Host;

/// <summary>Turns the key names of the game's bindings and scripts ("Left", "A", "1") into raylib's keys.</summary>
public static class KeyMap
{
    public static KeyboardKey? ToRaylib(string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return (KeyboardKey)name[0];
        if (name.Length == 1 && char.IsAsciiLetter(name[0])) return (KeyboardKey)char.ToUpperInvariant(name[0]);
        if (Enum.TryParse<KeyboardKey>(name, ignoreCase: true, out var key) && key != KeyboardKey.Null) return key;
        return null;
    }

    /// <summary>The name a key goes by in the bindings and scripts: "A", "7", "F3", "Escape"; null for one the game has no name for.</summary>
    public static string? NameOf(KeyboardKey key) => key switch
    {
        >= KeyboardKey.A and <= KeyboardKey.Z => ((char)key).ToString(),
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)key).ToString(),
        KeyboardKey.Null => null,
        _ => Enum.IsDefined(key) ? key.ToString() : null,
    };

    /// <summary>The raylib keys of a set of bindings, each with the name the bindings know it by.</summary>
    public static List<(KeyboardKey Key, string Name)> Of(IEnumerable<string> names)
    {
        var keys = new List<(KeyboardKey, string)>();
        foreach (var name in names)
            if (ToRaylib(name) is { } key) keys.Add((key, name));
        return keys;
    }
}
