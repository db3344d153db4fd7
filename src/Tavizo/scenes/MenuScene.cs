using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The menu scene.</summary>
public static class MenuScene
{
    public static void Build(Engine engine) => engine.Create("Menu");
}
