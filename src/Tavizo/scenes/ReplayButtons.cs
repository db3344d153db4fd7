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

    /// <summary>A labelled button under the survival panel's exit, of the exit's size, which it follows when
    /// the exit moves up.</summary>
    public static SceneObject AddToSurvivalPanel(Engine engine, SceneObject buttons, LayoutRect exit, float w, float h)
    {
        var offer = engine.Create("WatchReplay offer", buttons).Add<ReplayOffer>();
        var button = Ui.Button(engine, "WatchReplay", buttons, ButtonColor.Blue, 0, 0, w, h, "Watch the replay", offer.Watch, 50, active: false);
        var label = button.Find("WatchReplay label")!.Require<LayoutRect>();
        label.AnchoredPosition += new Vector2(40, 0);
        label.Size -= new Vector2(80, 0);
        Ui.Image(engine, "WatchReplay icon", button, SignArt.Replay(72), -w / 2 + 75, 4, 72, 72);
        var below = button.Add<Game.KeepBelow>();
        below.above = exit;
        below.distance = h + 50;
        offer.button = button;
        return button;
    }
}
