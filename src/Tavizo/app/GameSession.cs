using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Text;

namespace Tavizo.App;

/// <summary>Makes the engine for a run of the game from its launch options.</summary>
public static class GameSession
{
    /// <param name="backend">The cloud backend clients; without them the game runs offline and the
    /// boot stops at its connection box.</param>
    public static Engine Create(LaunchOptions options, IAudioDevice? audio = null, CloudBackend? backend = null)
    {
        var random = options.Seed is int seed ? new SeededRandom(seed) : SeededRandom.FromClock();
        var engine = new Engine(random, new SceneCatalog(), audio) { DataFolder = options.DataDir, TextShaper = new ArabicShaper(), DrawsNothing = options.Headless };
        if (options.Verbose) engine.Trace = note => Console.Error.WriteLine($"[frame {engine.Frame}] {note}");
        OwnerOnly.Folder(options.DataDir);
        ResetProcessState();

        if (Preferences.PreferencesFile.Open(options.DataDir).Problem is { } problem) Console.Error.WriteLine($"tavizo: {problem}");
        if (options.TextFields)
        {
            TextFieldScene.Build(engine);
            return engine;
        }
        var services = ServicesBuilder.Build(engine, backend);
        Preferences.AudioMix.Attach(engine);
        if (options.Replay == null) Replays.ReplayRecorder.Attach(engine, options.DataDir);
        else Replays.ReplayRecorder.Detach();
        // Kept from the start: the first scene is loaded before the bot's own start would keep it.
        if (options.Autoplay) engine.KeepAcrossLoads(engine.Create("AutoPlayer").Add<AutoPlayer>().Object);
        if (options.Level != null || options.StartAtMenu)
        {
            // Past the boot: the save files are loaded here the way the boot loads them.
            LoadSavedFiles(services.Require<Frontend.VornLocal>());
            services.Require<Services.VornDatabase>().RunVornDatabase();
            // What the menu would set from the audio switch.
            DataHolder.musicVolume = DataHolder.muteStatus ? 0 : 1;
            // The ad service as the boot starts it, so that survival can offer its ad.
            var settings = GameSettings.Load(options.DataDir);
            services.Require<Services.VornADs>().RunVornADs(
                Frontend.VornInitializer.AdIdentifiers(settings.InterstitialAdUnitId, settings.BannerAdUnitId, settings.VideoAdsGameId));
            services.Require<Services.VornAuth>().RunVornAuth(settings.SignInClientId);
        }
        if (options.Level is int level)
        {
            PlayState.ApplyLevel(level);
            // A run continued after the ad is watched from its first part.
            options.Replay?.Parts[0].Prepare(engine);
            engine.LoadSceneNow(SceneIndex.Play);
            if (options.Replay is { Before.Count: > 0 } chain) Replays.ReplayChain.Attach(engine, chain);
            // A board's run, downloaded to be watched, says whose it is.
            if (options.Replay?.Entry is { } entry) WatchedRunBanner.Build(engine, entry);
        }
        else
        {
            engine.LoadSceneNow(options.StartAtMenu ? SceneIndex.Menu : SceneIndex.Boot);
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
            // A new player: the boot writes the settings file at the first start, so the next start
            // finds a returning player and reads the progress.
            local.VornLocalSave(false);
            local.LoadGameDefaultValues(false);
        }
    }

    /// <summary>The statics as a fresh process has them, so that several runs can share one process (tests).</summary>
    public static void ResetProcessState()
    {
        PlayState.Reset();
        Services.VornADs.adFinished = false;
        Replays.ReplayRecorder.NextSurvivalTicket = null;
    }
}
