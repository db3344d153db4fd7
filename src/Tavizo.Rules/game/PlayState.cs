using Tavizo.Scenes;

namespace Tavizo.Game;

/// <summary>The rules' process-wide state: as a fresh process has it, and set for the level about to be played.</summary>
public static class PlayState
{
    /// <summary>The rules' statics as a fresh process has them, so that several runs can share one process.</summary>
    public static void Reset()
    {
        DataHolder.Reset();
        DataHolder.playerLevel = 1;
        LevelControl.ResetCounters();
        HeroControl.heroPosition = 0;
        HeroControl.pauseHero = HeroControl.gameThunder = false;
        InGameMenu.speedPwrOn = false;
        InGameMenu.saveScript = null;
        Map.Thunder.thunderID = 4;
        MonkeyActors.MonkeyMover.blackMonkey = MonkeyActors.MonkeyMover.organizorOff = false;
        MonkeyActors.Monkeys.monkeysNum = 0;
    }

    /// <summary>The level's settings in the game state, as the map sets them before its play scene loads.</summary>
    public static void ApplyLevel(int level)
    {
        if (level == LevelNumbers.Survival) DataHolder.ApplySurvival();
        else
        {
            DataHolder.ApplyLevel(LevelTable.Levels[level - 1]);
            DataHolder.currentLevel = (byte)level;
        }
        DataHolder.replayLevel = false;
    }

    /// <summary>"Watch Ad to Continue", once the ad is over: the survival run goes on from the state its
    /// end left (the time survived, the power stocks, the pace, the groups drawn), with ten zabos to lose
    /// again, and the map starts it at once.</summary>
    public static void ContinueSurvival()
    {
        DataHolder.replayLevel = true;
        DataHolder.zabosToLose = 10;
    }

    /// <summary>Whether the play scene, going for <paramref name="nextScene"/>, ends a survival run that the
    /// ad's continue goes on with: only that leaves for the map with the level to start at once.</summary>
    public static bool ContinuingSurvival(int nextScene) =>
        nextScene == SceneIndex.Map && LevelControl.gameOver && DataHolder.replayLevel && LevelNumbers.IsSurvival(DataHolder.currentLevel);

    /// <summary>The map starting <paramref name="level"/> (chosen, or at once after a replay or a continue),
    /// just before its play scene loads; a map level's own settings are then copied in by the map.</summary>
    public static void EnterLevel(byte level)
    {
        DataHolder.replayLevel = false;
        DataHolder.currentLevel = level;
    }
}
