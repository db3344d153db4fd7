using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The pause panel over the play scene: a dimmed cover, the title and the buttons the run allows.</summary>
public static class PauseLayout
{
    /// <summary>What the panel's buttons do; a null action leaves its button out.</summary>
    public sealed record Actions(Action Resume, Action? Replay, Action? Map, Action? ExitMode);

    public const float Width = 860;

    public static SceneObject Build(Engine engine, Actions actions)
    {
        // A root of its own, made last, so that it is drawn over the HUD and takes every click.
        var root = Ui.Rect(engine, "PausePanel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        Ui.Cover(engine, root, "PauseCover");
        var buttons = new List<(string Name, ButtonColor Colour, string Label, Action Act)> { ("PauseResume", ButtonColor.Green, "Resume", actions.Resume) };
        if (actions.Replay != null) buttons.Add(("PauseReplay", ButtonColor.Blue, "Replay", actions.Replay));
        if (actions.Map != null) buttons.Add(("PauseMap", ButtonColor.Orange, "Map", actions.Map));
        if (actions.ExitMode != null) buttons.Add(("PauseExitMode", ButtonColor.Orange, "Exit Mode", actions.ExitMode));

        const float row = 170;
        float height = 330 + buttons.Count * row + 260;
        var panel = Ui.Centered(engine, "PauseBox", root, 0, 0, Width, height);
        panel.Add<ScreenImage>().Sprite = Art.Panel((int)Width, (int)height);
        float top = height / 2;
        Ui.Image(engine, "PauseTitle banner", panel, Art.Banner(700, 150), 0, top - 40, 700, 150);
        Ui.Text(engine, "PauseTitle", panel, "Paused", 0, top - 28, 600, 110, 68, Rgba.White, outline: 4);
        float y = top - 220;
        var stack = new List<SceneObject>();
        foreach (var (name, colour, label, act) in buttons)
        {
            stack.Add(Ui.Button(engine, name, panel, colour, 0, y, 560, 140, label, act));
            y -= row;
        }
        Ui.SameLabelSize(stack.ToArray());
        VolumeRows.Build(engine, panel, y + row / 2 - 140);
        Ui.Text(engine, "PauseHint", panel, "P or Escape to go on", 0, -height / 2 + 95, 760, 70, 38);
        return root;
    }
}
