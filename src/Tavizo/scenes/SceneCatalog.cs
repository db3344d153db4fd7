/*
 * Turns a scene index into a call to the static builder that creates that scene's objects; an
 * index without a case throws, so a new SceneIndex constant needs its own case here.
 */
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>Builds each scene of the game by its index.</summary>
public sealed class SceneCatalog : ISceneCatalog
{
    public void Build(Engine engine, int sceneIndex)
    {
        switch (sceneIndex)
        {
            case SceneIndex.Boot: BootScene.Build(engine); break;
            case SceneIndex.Play: PlayScene.Build(engine); break;
            case SceneIndex.Menu: MenuScene.Build(engine); break;
            case SceneIndex.Map: MapScene.Build(engine); break;
            default: throw new ArgumentOutOfRangeException(nameof(sceneIndex), sceneIndex, "no such scene");
        }
    }
}
