using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Replays;

/// <summary>
/// Plays a replay through to its last frame in this process, without a window, sound or backend, and
/// tells how the run ended: what a check of a run's score needs. The run's files go to a folder of its
/// own that no write waits for and that is removed after; the player's own files are never touched.
/// </summary>
public static class ReplayCheck
{
    /// <summary>How the replayed run ended.</summary>
    public readonly record struct Outcome(long Frames, int SurvivalScore, int Stars, bool GameOver);

    /// <summary>Plays <paramref name="replay"/>; a script line that cannot be carried out throws
    /// <see cref="ScriptException"/>. It uses the game's process-wide state, so one check runs at a time.</summary>
    public static Outcome Run(Replay replay)
    {
        string scratch = Directory.CreateTempSubdirectory("tavizo-check-").FullName;
        var unflushed = AtomicFile.ScratchFolder(scratch);
        try
        {
            var options = new LaunchOptions { DataDir = scratch, Level = replay.Level, Seed = 1, Headless = true, Replay = replay };
            var engine = GameSession.Create(options);
            var host = new HeadlessHost(engine, Scenes.KeyBindings.Buttons) { Script = replay.Script() };
            long end = replay.EndFrame;
            while (engine.Frame < end && !engine.QuitRequested) host.Step();
            var outcome = new Outcome(engine.Frame - replay.StartFrame, DataHolder.survivalScore,
                engine.FindLive<InGameMenu>()?.stars ?? 0, LevelControl.gameOver);
            return outcome;
        }
        finally
        {
            unflushed.Dispose();
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
