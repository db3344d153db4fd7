using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Pause;

/// <summary>
/// The pause of a game run: P, Escape or a gamepad's Start, or the window losing its focus, open the
/// pause panel and stop the game's time; Resume (or the same keys again) lets the very next frame run.
/// Replay, Map and Exit Mode leave the run as the end panels' buttons do, in the first frame after it.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    public InGameMenu menu = null!;
    private SceneObject? panel;

    public bool IsOpen => panel != null;

    /// <summary>A run may be paused while it goes on; its end panels are a pause of their own.</summary>
    private bool CanPause => !LevelControl.gameOver && Engine.SceneIndex == SceneIndex.Play;

    public static PauseMenu Attach(Engine engine, InGameMenu menu)
    {
        var pause = engine.Create("PauseMenu").Add<PauseMenu>();
        pause.menu = menu;
        return pause;
    }

    protected override void Update()
    {
        if ((Engine.PauseRequested || Engine.BackPressed) && CanPause) Open();
    }

    protected override void PausedUpdate()
    {
        if (Engine.PauseRequested || Engine.BackPressed) Resume();
    }

    public void Open()
    {
        if (IsOpen) return;
        bool survival = LevelNumbers.IsSurvival(DataHolder.currentLevel);
        panel = PauseLayout.Build(Engine, new PauseLayout.Actions(
            Resume,
            survival ? null : () => Leave(() => menu.ReplayGame(1)),
            survival ? null : () => Leave(() => menu.ReplayGame(2)),
            survival ? () => Leave(menu.ExitSurvivalGame) : null));
        Engine.Paused = true;
    }

    public void Resume()
    {
        if (panel != null) Engine.Destroy(panel);
        panel = null;
        Engine.Paused = false;
    }

    private void Leave(Action action)
    {
        Resume();
        Engine.QueueInput(action);
    }
}
