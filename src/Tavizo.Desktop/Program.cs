/*
 * Turns the command line into one run of the game and its process exit code. Main takes the first
 * branch that applies: help, the level curve, a replay, or else a headless or windowed run. Only
 * that last branch prepares the data folder here, in a fixed order: an earlier folder is moved,
 * UsableDataFolder tests the result, and the settings are read from it. The failures caught on the
 * way are reported on standard error, so standard output carries just what was asked for.
 */
using Tavizo.App;
using Tavizo.Desktop.Host;
using Tavizo.Platform;

namespace Tavizo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args);
        }
        catch (LaunchOptions.HelpRequested)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return ExitCodes.Ok;
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"tavizo: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(LaunchOptions.Usage);
            return ExitCodes.BadArguments;
        }

        if (options.LevelCurve)
        {
            // Without a seed the curve uses 1. A level above MapLevels is passed as null, just as
            // when no level was given.
            LevelCurve.Print(Console.Out, options.Seed ?? 1, options.Level is <= Tavizo.Game.LevelNumbers.MapLevels and int l ? l : null);
            return ExitCodes.Ok;
        }

        // The script is read and parsed before the data folder is touched, so a bad one ends the
        // run early. An unreadable file counts as a bad argument, while a text that does not parse
        // gives ScriptFailed.
        InputScript? script = null;
        if (options.ScriptFile is { } file)
        {
            string text;
            try
            {
                text = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tavizo: cannot read the script {file}: {e.Message}");
                return ExitCodes.BadArguments;
            }
            try
            {
                script = InputScript.Parse(text);
            }
            catch (ScriptException e)
            {
                Console.Error.WriteLine($"tavizo: {file}: {e.Message}");
                return ExitCodes.ScriptFailed;
            }
        }

        if (options.ReplayFile is { } replayFile)
        {
            try
            {
                // The loaded replay travels to ReplayRun inside the options. This branch returns
                // before the folder move and the settings, so neither happens here for a replay.
                options.Replay = Tavizo.Replays.Replay.Load(replayFile);
            }
            catch (Tavizo.Replays.ReplayException e)
            {
                Console.Error.WriteLine($"tavizo: {e.Message}");
                return ExitCodes.BadReplay;
            }
            return ReplayRun.Run(options);
        }

        // Earlier versions kept the player's folder elsewhere on Linux: it moves once.
        if (!options.DataDirGiven && UserDataFolder.Earlier() is { } earlier)
            options.DataDir = UserDataFolder.MoveOnce(earlier, options.DataDir, m => Console.Error.WriteLine($"tavizo: {m}"));
        // Must follow the move, which may change DataDir, and precede the loading of settings from
        // that folder.
        if (!UsableDataFolder(options.DataDir)) return ExitCodes.Failed;
        // A settings file that cannot be read leaves the defaults in force; its owner should know.
        var settings = GameSettings.Load(options.DataDir, out string? settingsProblem);
        if (settingsProblem != null) Console.Error.WriteLine($"tavizo: {settingsProblem}");
        return options.Headless ? HeadlessRun.Run(options, script, settings) : WindowHost.Run(options, script, settings);
    }

    /// <summary>The data folder exists or can be made, and a file can be written in it.</summary>
    private static bool UsableDataFolder(string folder)
    {
        try
        {
            // The progress, the sealed password and the embedded store's accounts are the player's alone.
            OwnerOnly.Folder(folder);
            // An existing folder may still refuse writes, so a real file is tried. The process id
            // keeps two instances starting together on different names: process 4242 writes
            // .write-test-4242.
            string probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tavizo: cannot use the data folder {folder}: {e.Message}");
            return false;
        }
    }
}
