namespace Tavizo.Scenes;

/// <summary>The game's scenes, by index.</summary>
public static class SceneIndex
{
    public const int Boot = 0;
    public const int Menu = 1;
    public const int Map = 2;
    public const int Play = 3;
}
