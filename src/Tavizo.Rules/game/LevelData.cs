namespace Tavizo.Game;

/// <summary>The settings of one map level, as the level map holds them.</summary>
public sealed class LevelData
{
    public bool showRain;
    public bool showSnow;
    public bool showFog;
    public bool showBirds;
    /// <summary>Seconds between thunder strikes; 0 for none.</summary>
    public byte thunderShows;
    /// <summary>Seconds between the figure's appearances; 0 for none.</summary>
    public byte africanShows;
    public List<PowerUpLevelSettings> powerData = new();
    public byte zabosToLose;
    public byte minutesToWin;
    public bool changeSpeed;
    public float respawnTime;
    public float monkeySpeed;
    public List<MonkeyLevelSettings> monkeyData = new();
}
