using Tavizo.Content;
using Tavizo.Game;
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
        engine.Hints = HintsOf(sceneIndex);
    }

    private static SceneHints HintsOf(int sceneIndex) => sceneIndex switch
    {
        // Play comes soon after the boot: its field is painted while the boot waits for the services.
        SceneIndex.Boot => new("boot") { Pictures = _ => Art.PlayFieldCatalogue() },
        SceneIndex.Menu => new("menu"),
        SceneIndex.Map => new("map"),
        _ => PlayHints(),
    };

    /// <summary>Play has the world pictures of its level ready, and survival those of its weather a minute ahead:
    /// read when play opens and whenever survival reaches a new stage of its weather, never in between.</summary>
    private static SceneHints PlayHints()
    {
        int level = DataHolder.currentLevel;
        return new(LevelNumbers.IsSurvival(level) ? "survival" : "level")
        {
            OnlyShown = true,
            Stage = () => level * 100 + PlayScene.SurvivalStage(DataHolder.survivalTime),
            Pictures = beyond => PlayScene.PicturesOf(level, DataHolder.survivalTime, beyond),
        };
    }
}
