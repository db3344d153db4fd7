using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The play scene: field, trees, piles, hero, monkeys, actors, HUD and end panels.</summary>
public static class PlayScene
{
    public static void Build(Engine engine)
    {
    }
}
