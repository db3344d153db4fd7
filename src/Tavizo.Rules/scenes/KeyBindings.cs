namespace Tavizo.Scenes;

/// <summary>Keys of the desktop and the on-screen buttons they press. Escape is the back key.</summary>
public static class KeyBindings
{
    public static readonly IReadOnlyDictionary<string, string> Buttons = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["Left"] = "MoveHeroLeft",
        ["A"] = "MoveHeroLeft",
        ["Right"] = "MoveHeroRight",
        ["D"] = "MoveHeroRight",
        ["1"] = "UseTimePower",
        ["2"] = "UseSpeedPower",
        ["3"] = "UseHeroPower",
        ["4"] = "UseOilPower",
        ["P"] = Platform.HeadlessHost.PauseBinding,
    };
}
