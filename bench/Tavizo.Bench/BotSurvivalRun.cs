using System.Diagnostics;
using System.Globalization;
using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;

namespace Tavizo.Bench;

/// <summary>
/// The bot's survival play, timed inside the process: survival runs of the perfect bot, one after
/// another (seeds 1, 2, 3, ...) until the frames asked for have been played, each on a scratch folder
/// that no write waits for, as a check of a run plays it. Prints the frames a second of the play alone:
/// the process's start and each run's setup and teardown are outside the clock.
/// </summary>
public static class BotSurvivalRun
{
    public static int Run(long frames)
    {
        long played = 0;
        var play = new Stopwatch();
        int runs = 0;
        while (played < frames)
        {
            runs++;
            string folder = ScratchFolder();
            var unflushed = AtomicFile.ScratchFolder(folder);
            try
            {
                var engine = GameSession.Create(new LaunchOptions { Level = LevelNumbers.Survival, Seed = runs, DataDir = folder, Autoplay = true, Headless = true });
                var host = new HeadlessHost(engine, Scenes.KeyBindings.Buttons);
                long start = engine.Frame;
                var thisRun = play.Elapsed;
                long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                var compiling = System.Runtime.JitInfo.GetCompilationTime();
                play.Start();
                // The run lasts until the bot leaves its end panel for the menu, as a recorded run does.
                while (engine.SceneIndex == Scenes.SceneIndex.Play && played + (engine.Frame - start) < frames) host.Step();
                play.Stop();
                played += engine.Frame - start;
                double runSeconds = (play.Elapsed - thisRun).TotalSeconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {runs} (seed {runs}): {engine.Frame - start} frames, survival score {DataHolder.survivalScore}, {runSeconds * 1000:F1} ms, {(engine.Frame - start) / runSeconds:F0} frames/s; "
                    + $"{System.Runtime.JitInfo.GetCompiledMethodCount() - compiled} methods compiled meanwhile, in {(System.Runtime.JitInfo.GetCompilationTime() - compiling).TotalMilliseconds:F1} ms"));
            }
            finally
            {
                ReplayRecorder.Detach();
                unflushed.Dispose();
                Directory.Delete(folder, recursive: true);
            }
        }
        double seconds = play.Elapsed.TotalSeconds;
        double rate = played / seconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bot survival: {played} frames in {runs} runs, {seconds:F3} s of play: {rate:F0} frames/s, {rate / 60:F0} times real time"));
        return 0;
    }

    /// <summary>A folder of the run's own in the system's shared memory where there is one (making and removing
    /// a run's few files on a disk takes milliseconds), else in the temporary folder.</summary>
    private static string ScratchFolder()
    {
        const string Memory = "/dev/shm";
        if (OperatingSystem.IsLinux() && Directory.Exists(Memory))
        {
            try
            {
                // A name no one can guess, made only where nothing is yet: the folder is the run's own.
                string folder = Path.Combine(Memory, "tavizo-bench-" + Guid.NewGuid().ToString("N"));
                if (!Directory.Exists(folder))
                    return Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute).FullName;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return Directory.CreateTempSubdirectory("tavizo-bench-").FullName;
    }
}
