using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;
using Tavizo.Replays;

namespace Tavizo.Scenes;

/// <summary>The "watch the replay" buttons of the map and of the survival end panel.</summary>
public static class ReplayButtons
{
    /// <summary>A round button beside the map's back button.</summary>
    public static void AddToMap(Engine engine, SceneObject map)
    {
        var offer = engine.Create("WatchReplay offer", map).Add<ReplayOffer>();
        offer.button = Ui.IconButton(engine, "WatchReplay", map, new Vector2(0, 1), new Vector2(280, -110), 150, ButtonColor.Blue,
            SignArt.Replay(90), offer.Watch, active: false);
    }

    /// <summary>A round button in the survival panel's lower right corner, clear of its own buttons.</summary>
    public static void AddToSurvivalPanel(Engine engine, SceneObject panel)
    {
        var offer = engine.Create("WatchReplay offer", panel).Add<ReplayOffer>();
        offer.button = Ui.IconButton(engine, "WatchReplay", panel, new Vector2(1, 0), new Vector2(-95, 95), 120, ButtonColor.Blue,
            SignArt.Replay(72), offer.Watch, active: false);
    }
}
