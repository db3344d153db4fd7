using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// The game state that outlives every scene: the player's progress, the audio settings and the
/// settings of the level being played.
/// </summary>
public static class DataHolder
{
    public static bool muteStatus;
    public static float musicVolume;
    public static float soundVolume;
    public static byte[] playerStar = new byte[LevelNumbers.MapLevels];
    public static byte playerLevel;
    public static byte nTimePower;
    public static byte nSpeedPower;
    public static byte nHeroPower;
    public static byte nOilPower;
    public static AudioSource? musicPlayer;
    public static byte currentLevel;
    public static bool replayLevel;
    public static float survivalTime;
    public static int survivalScore;

    // The current level's settings: copied from its record at level start, or set for survival.
    public static bool showRain;
    public static bool showSnow;
    public static bool showFog;
    public static bool showBirds;
    public static byte thunderShows;
    public static byte africanShows;
    public static List<PowerUpLevelSettings> powerUpSettings = new();
    public static byte zabosToLose;
    public static byte minutesToWin;
    public static bool changeSpeed;
    public static float respawnTime;
    public static float monkeySpeed;
    public static List<MonkeyLevelSettings> monkeyLevelSettings = new();

    static DataHolder() => Reset();

    /// <summary>Back to the values of a fresh process (tests run many games in one process).</summary>
    public static void Reset()
    {
        muteStatus = false;
        musicVolume = 0;
        soundVolume = 1;
        playerStar = new byte[LevelNumbers.MapLevels];
        playerLevel = 0;
        nTimePower = nSpeedPower = nHeroPower = nOilPower = 0;
        musicPlayer = null;
        currentLevel = 0;
        replayLevel = false;
        survivalTime = 0;
        survivalScore = 0;
        showRain = showSnow = showFog = showBirds = false;
        thunderShows = africanShows = 0;
        powerUpSettings = new List<PowerUpLevelSettings>();
        zabosToLose = minutesToWin = 0;
        changeSpeed = false;
        respawnTime = monkeySpeed = 0;
        monkeyLevelSettings = new List<MonkeyLevelSettings>();
    }

    /// <summary>Copies a map level's record into the current-level fields, the lists element by element.</summary>
    public static void ApplyLevel(LevelData level)
    {
        showRain = level.showRain;
        showSnow = level.showSnow;
        showFog = level.showFog;
        showBirds = level.showBirds;
        thunderShows = level.thunderShows;
        africanShows = level.africanShows;
        powerUpSettings.Clear();
        foreach (var p in level.powerData) powerUpSettings.Add(p.Copy());
        zabosToLose = level.zabosToLose;
        minutesToWin = level.minutesToWin;
        changeSpeed = level.changeSpeed;
        respawnTime = level.respawnTime;
        monkeySpeed = level.monkeySpeed;
        monkeyLevelSettings.Clear();
        foreach (var m in level.monkeyData) monkeyLevelSettings.Add(m.Copy());
    }

    /// <summary>The settings of a fresh survival play.</summary>
    public static void ApplySurvival()
    {
        replayLevel = true;
        survivalTime = 0;
        survivalScore = 0;
        minutesToWin = 1;
        zabosToLose = 10;
        currentLevel = LevelNumbers.Survival;
        powerUpSettings.Clear();
        powerUpSettings.Add(new PowerUpLevelSettings(3, 33));
        powerUpSettings.Add(new PowerUpLevelSettings(1, 33));
        monkeyLevelSettings.Clear();
        monkeyLevelSettings.Add(new MonkeyLevelSettings(1, 6));
        monkeyLevelSettings.Add(new MonkeyLevelSettings(2, 5));
        monkeyLevelSettings.Add(new MonkeyLevelSettings(3, 2));
        changeSpeed = true;
        respawnTime = 4;
        monkeySpeed = 1;
    }
}
