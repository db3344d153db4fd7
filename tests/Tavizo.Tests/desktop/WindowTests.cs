using System.Text.Json;

namespace Tavizo.Tests.Desktop;

/// <summary>The real program in a real window, under a virtual X server.</summary>
public sealed class WindowTests : WindowRun
{
    [SkippableFact]
    public void ALevelInAWindowIsTheSameRunAsHeadless()
    {
        var windowDump = Path.Combine(dir, "window.json");
        var script = Path.Combine(dir, "moves.txt");
        File.WriteAllText(script, "200 key Left\n420 key Right\n421 key Right\n");
        var shot = RunWindow("--level", "1", "--frames", "600", "--script", script, "--dump-state", windowDump);
        VirtualDisplay.AssertNotBlank(shot);

        // The window steps the game at a fixed 1/60 s: the same seed and input are the same run.
        var headlessDump = Path.Combine(dir, "headless.json");
        // Run as a program of its own, as the window is: the game in this process would be another
        // test's (its scenes keep their state in statics).
        var (code, headless) = VirtualDisplay.Run("dotnet", [Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--headless", "--seed", "5",
            "--data-dir", Path.Combine(dir, "data2"), "--level", "1", "--frames", "600", "--script", script, "--dump-state", headlessDump],
            TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}: {headless}");
        Assert.Equal(File.ReadAllText(headlessDump), File.ReadAllText(windowDump));
    }

    [SkippableFact]
    public void TheGameBootsToTheMenuInAWindow()
    {
        var dump = Path.Combine(dir, "state.json");
        // The boot pauses for about eight seconds of game time; the window's frames follow the clock.
        var shot = RunWindow("--frames", "900", "--dump-state", dump);
        VirtualDisplay.AssertNotBlank(shot);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(1, state.RootElement.GetProperty("scene").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "data", "Zabo.vsv")), "the boot did not write the settings file");
    }

    [SkippableFact]
    public void ALaterStartLoadsThePicturesTheFirstPaintedAndKept()
    {
        string pictures = Path.Combine(dir, "pictures");
        environment[Tavizo.Content.PictureStore.Variable] = pictures;
        RunWindow("--frames", "240");
        var build = Assert.Single(Directory.GetDirectories(pictures));
        var kept = Directory.GetFiles(build).ToDictionary(f => f, File.GetLastWriteTimeUtc);
        Assert.True(kept.Count > 10, $"only {kept.Count} pictures were kept");
        Assert.All(kept.Keys, f => Assert.EndsWith(".px", f));

        // The later start uses every file the first wrote: one it could not read would be written anew.
        VirtualDisplay.AssertNotBlank(RunWindow("--frames", "240"));
        Assert.Equal(kept, kept.Keys.ToDictionary(f => f, File.GetLastWriteTimeUtc));
        Assert.DoesNotContain(Directory.GetFiles(build), f => f.EndsWith(".tmp", StringComparison.Ordinal));

        // The landscape beside the boot screen shows only in a window wider than the canvas: a narrow one
        // neither paints nor loads it, a wide one does.
        static bool Landscape(string f) => Path.GetFileName(f).StartsWith("menu-menu-landscape", StringComparison.Ordinal);
        Assert.DoesNotContain(kept.Keys, Landscape);
        RunWindow("--frames", "240", "--window", "1200x700");
        Assert.Contains(Directory.GetFiles(build), Landscape);
    }

    [SkippableFact]
    public void WithoutASoundDeviceTheWindowSaysSoInOneLine()
    {
        // No sound server to reach, and (on a machine with no sound card, as CI is) no ALSA device:
        // the sound libraries' own complaints stay off standard error, bar the one warning.
        environment["PULSE_SERVER"] = "unix:" + Path.Combine(dir, "no-sound-server");
        environment[Tavizo.Desktop.Rendering.DrawSwitches.UnpacedVariable] = "1";
        VirtualDisplay.AssertNotBlank(RunWindow("--frames", "120"));
        Assert.DoesNotContain("ALSA lib", log);
        var sound = log.Split('\n').Where(l => l.Contains("AUDIO") || l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(sound.Count <= 1, "more than one line about the sound device:\n" + log);
    }
}
