/*
 * Steps the engine through a HeadlessHost until the frame limit, a quit request, the script's end
 * or a pause that nothing will lift. A ScriptException also ends the loop, and the same closing
 * steps still follow: replay, state dump, speed report. Other exceptions skip them and reach the
 * caller.
 */
using System.Diagnostics;
using Tavizo.App;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Desktop.Host;

/// <summary>A run without window or sound: fixed 1/60 s frames, as fast as the machine allows.</summary>
public static class HeadlessRun
{
    public static int Run(LaunchOptions options, InputScript? script, GameSettings settings)
    {
        var engine = GameSession.Create(options, new SilentAudio(), Backends.For(options, settings));
        engine.DecodeImage = RaylibImageDecoder.Decode;
        var host = new HeadlessHost(engine, KeyBindings.Buttons)
        {
            Script = script,
            Bindings = () => Tavizo.Preferences.KeyRemap.Bindings(Tavizo.Preferences.PreferencesFile.Current.Values),
        };
        // Without --frames this limit is out of reach and the script decides the end; with no
        // script either, the loop runs zero frames.
        long limit = options.Frames ?? long.MaxValue;
        var clock = Stopwatch.StartNew();
        int code = ExitCodes.Ok;
        try
        {
            // Without --frames the run lasts until the script's last line has been carried out.
            while (engine.Frame < limit && !engine.QuitRequested && !(options.Frames == null && (script == null || script.Finished))
                   && !RunEnd.EndsPaused(engine, script) && !(engine.Paused && script == null))
                host.Step();
        }
        catch (ScriptException e)
        {
            Console.Error.WriteLine($"tavizo: {e.Message}");
            code = ExitCodes.ScriptFailed;
        }
        // Stopped before the replay and dump are written, so the reported rate covers the loop
        // alone.
        clock.Stop();
        RunEnd.SaveReplay();
        if (code == ExitCodes.Ok) RunEnd.ReportUnrunLines(script, engine);
        // WriteDump comes first in the condition so that the dump is attempted even after a script
        // failure, whose code 3 is kept over Failed.
        if (!RunEnd.WriteDump(engine, options) && code == ExitCodes.Ok) code = ExitCodes.Failed;
        ReportSpeed(engine.Frame, clock.Elapsed);
        return code;
    }

    private static void ReportSpeed(long frames, TimeSpan loop)
    {
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        double rate = loop.TotalSeconds > 0 ? frames / loop.TotalSeconds : 0;
        Console.Error.WriteLine(FormattableString.Invariant(
            $"headless: {frames} frames in {loop.TotalSeconds:F2} s ({rate:F0} frames/s), {sinceStart:F2} s since process start"));
    }
}
