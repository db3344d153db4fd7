using Raylib_cs;
using Tavizo.Preferences;

namespace Tavizo.Desktop.Host;

/// <summary>
/// The raylib keys of the player's bindings, read every frame: made again only when the bindings
/// change (the controls panel), so that a frame that reads the keyboard allocates nothing.
/// </summary>
public sealed class BoundKeys
{
    private readonly Dictionary<string, string> seen = new();
    private List<(KeyboardKey Key, string Name)> keys = [];
    private bool made;

    /// <summary>The keys of <paramref name="preferences"/>' bindings, each with the name the bindings know it by.</summary>
    public List<(KeyboardKey Key, string Name)> Of(Tavizo.Preferences.Preferences preferences)
    {
        var chosen = preferences.Keys;
        if (made && Same(chosen)) return keys;
        seen.Clear();
        foreach (var (action, key) in chosen) seen[action] = key;
        keys = KeyMap.Of(KeyRemap.Bindings(preferences).Keys);
        made = true;
        return keys;
    }

    private bool Same(Dictionary<string, string> chosen)
    {
        if (chosen.Count != seen.Count) return false;
        foreach (var (action, key) in chosen)
            if (!seen.TryGetValue(action, out var was) || was != key) return false;
        return true;
    }
}
