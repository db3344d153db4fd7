using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// What the game adds to the play scene beyond the rules: the player's statistics of the run and the
/// "watch the replay" button of the survival panel. The rules build the scene without them (a check of a
/// replay); the game sets <see cref="PlayScene.Extras"/> at start.
/// </summary>
public interface IPlaySceneExtras
{
    /// <summary>The play scene has its objects; the run is about to start.</summary>
    void SceneBuilt(Engine engine);

    /// <summary>A button under the survival panel's exit, of the exit's size, or null for none.</summary>
    SceneObject? AddToSurvivalPanel(Engine engine, SceneObject buttons, LayoutRect exit, float w, float h);
}
