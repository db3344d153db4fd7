using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The game's own parts of the play scene: the run's statistics and the survival panel's "watch the replay".</summary>
public sealed class PlaySceneExtras : IPlaySceneExtras
{
    public void SceneBuilt(Engine engine) => Statistics.RunStatistics.Attach(engine);

    public SceneObject? AddToSurvivalPanel(Engine engine, SceneObject buttons, LayoutRect exit, float w, float h) =>
        ReplayButtons.AddToSurvivalPanel(engine, buttons, exit, w, h);
}
