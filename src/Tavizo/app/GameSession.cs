using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.App;

/// <summary>Makes the engine for a run of the game from its launch options.</summary>
public static class GameSession
{
    public static Engine Create(LaunchOptions options, IAudioDevice? audio = null)
    {
        var random = options.Seed is int seed ? new SeededRandom(seed) : SeededRandom.FromClock();
        var engine = new Engine(random, new SceneCatalog(), audio) { DataFolder = options.DataDir };
        if (options.Verbose) engine.Trace = note => Console.Error.WriteLine($"[frame {engine.Frame}] {note}");
        Directory.CreateDirectory(options.DataDir);
        ResetProcessState();

        var services = ServicesBuilder.Build(engine);
        // Until the boot scene does it, both starts load the save files here.
        LoadSavedFiles(services.Require<Frontend.VornLocal>());
        if (options.Autoplay)
        {
            // Kept from the start: the first scene load comes before the bot's own start could keep it.
            var bot = engine.Create("AutoPlayer");
            engine.KeepAcrossLoads(bot);
            bot.Add<AutoPlayer>();
        }
        // What the menu would set from the audio switch.
        DataHolder.musicVolume = DataHolder.muteStatus ? 0 : 1;
        if (options.Level is int level)
        {
            if (level == 27) DataHolder.ApplySurvival();
            else
            {
                DataHolder.ApplyLevel(LevelTable.Levels[level - 1]);
                DataHolder.currentLevel = (byte)level;
            }
            DataHolder.replayLevel = false;
            engine.LoadSceneNow(SceneIndex.Play);
        }
        else
        {
            engine.LoadSceneNow(SceneIndex.Menu);
        }
        return engine;
    }

    /// <summary>Both save files as the boot loads them: the settings first, then the progress of a
    /// returning player or the defaults for a new one, so that a play-test starts from the real progress.</summary>
    private static void LoadSavedFiles(Frontend.VornLocal local)
    {
        local.RunVornLocal(Frontend.VornLocal.SettingsFileName, Frontend.VornLocal.ProgressFileName);
        if (local.VornLocalLoad()) local.GameLocalLoad();
        else
        {
            // A new player's first start writes the settings file, so that the next start reads the progress.
            local.LoadGameDefaultValues(false);
            local.VornLocalSave(false);
        }
    }

    /// <summary>The statics as a fresh process has them, so that several runs can share one process (tests).</summary>
    public static void ResetProcessState()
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
        Services.VornADs.adFinished = false;
    }
}
