using Tavizo.App;

namespace Tavizo.Desktop.Host;

/// <summary>
/// Plays a recorded run again, in the window or headless. It runs on a data folder of its own, made
/// for it and removed after: the player's save files and preferences are neither read nor changed by
/// what the replay presses (a "Next Level" would otherwise store its stars again).
/// </summary>
public static class ReplayRun
{
    public static int Run(LaunchOptions options)
    {
        var replay = options.Replay!;
        if (replay.Entry is { } entry)
            Console.Out.WriteLine(FormattableString.Invariant($"replay: the board's run of {entry.Name}, score {entry.Score}"));
        string scratch = Directory.CreateTempSubdirectory("tavizo-replay-").FullName;
        // Nothing written there outlives the replay: no write waits for the disk.
        var unflushed = Tavizo.Frontend.AtomicFile.ScratchFolder(scratch);
        try
        {
            options.DataDir = scratch;
            options.Level = replay.Parts[0].Level;
            options.Frames = replay.EndFrame;
            options.Seed ??= 1; // the generator's recorded state replaces whatever this seed gives
            var settings = GameSettings.Defaults;
            var script = replay.WholeRunScript();
            return options.Headless ? HeadlessRun.Run(options, script, settings) : WindowHost.Run(options, script, settings);
        }
        finally
        {
            unflushed.Dispose();
            try { Directory.Delete(scratch, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
