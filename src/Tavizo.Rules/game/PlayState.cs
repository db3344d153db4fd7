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
}
