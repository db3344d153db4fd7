using Tavizo.App;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>What every run does on its way out, whichever host ran it.</summary>
public static class RunEnd
{
    /// <summary>Says so when the run ended before some of the script's lines were reached.</summary>
    public static void ReportUnrunLines(InputScript? script, Engine engine)
    {
        if (script is { Remaining: > 0 } s)
            Console.Error.WriteLine($"tavizo: the run ended at frame {engine.Frame}; {s.Remaining} script line(s) after it were not carried out");
    }

    /// <summary>The run under way when the game ends is a run too: its replay is written.</summary>
    public static void SaveReplay() => Tavizo.Replays.ReplayRecorder.Current?.Finish();

    /// <summary>A scripted run that is paused with no line left to resume it has come to its end.</summary>
    public static bool EndsPaused(Engine engine, InputScript? script) => engine.Paused && script is { Finished: true };

    /// <summary>Writes the state dump when one was asked for; false (with a message) when it could not be written.</summary>
    public static bool WriteDump(Engine engine, LaunchOptions options)
    {
        if (options.DumpStateFile is not { } path) return true;
        try
        {
            StateDump.Write(engine, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tavizo: could not write the state dump {path}: {e.Message}");
            return false;
        }
    }
}
