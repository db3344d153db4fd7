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

    /// <summary>A button under Exit Mode of the survival panel.</summary>
    public static void AddToSurvivalPanel(Engine engine, SceneObject panel)
    {
        var offer = engine.Create("WatchReplay offer", panel).Add<ReplayOffer>();
        offer.button = Ui.Button(engine, "WatchReplay", panel, ButtonColor.Blue, 0, -330, 520, 120, "Watch the replay", offer.Watch, 48, active: false);
    }
}
