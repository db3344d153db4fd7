using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>Builds each scene of the game by its index.</summary>
public sealed class SceneCatalog : ISceneCatalog
{
    public void Build(Engine engine, int sceneIndex)
    {
        switch (sceneIndex)
        {
            case SceneIndex.Play: PlayScene.Build(engine); break;
            // The menu comes with its own scene; until then leaving survival goes on through the map.
            case SceneIndex.Menu:
            case SceneIndex.Map: engine.Create("MapController").Add<Map.MapController>(); break;
            default: throw new ArgumentOutOfRangeException(nameof(sceneIndex), sceneIndex, "no such scene");
        }
    }
}
