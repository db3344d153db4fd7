using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The scenes of a run played with the rules alone: the play scene, and nothing where the game
/// would show a menu or the map (the run is over when its play scene goes).</summary>
public sealed class PlayOnlyCatalog : ISceneCatalog
{
    public void Build(Engine engine, int sceneIndex)
    {
        if (sceneIndex == SceneIndex.Play) PlayScene.Build(engine);
    }
}
