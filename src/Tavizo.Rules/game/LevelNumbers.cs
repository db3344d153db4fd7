namespace Tavizo.Game;

/// <summary>The numbers a game run is started by: the map's levels 1 to <see cref="MapLevels"/>, and survival,
/// which is the number after the last of them.</summary>
public static class LevelNumbers
{
    /// <summary>How many levels the map has.</summary>
    public const int MapLevels = 26;

    /// <summary>The level number of survival mode; as the player's level, it says every map level is won.</summary>
    public const int Survival = MapLevels + 1;

    /// <summary>Whether a run of that level number is survival rather than a map level.</summary>
    public static bool IsSurvival(int level) => level > MapLevels;
}
