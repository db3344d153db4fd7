using System.Text.Json;

namespace Tavizo.Tests.Desktop;

/// <summary>The real program in a real window, under a virtual X server.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-window-").FullName;
    // What the window is started with besides the tests' own (where its painted pictures go, say).
    private readonly Dictionary<string, string> environment = new();
    // What the latest window run wrote to standard output and error.
    private string log = "";

    public void Dispose() => Directory.Delete(dir, recursive: true);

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

    [SkippableTheory]
    [InlineData("click 1")]                              // press and release within one frame
    [InlineData("mousedown 1 sleep 0.1 mouseup 1")]      // a slow click must not count twice
    public void AClickOnTheGearOpensItsPanelOnce(string click)
    {
        var dump = Path.Combine(dir, "state.json");
        // The boot takes about eight seconds; the gear's centre is at (55, 55) of the 540 × 960 window.
        RunWindowTyping($"sleep 10; xdotool mousemove --window $w 55 55 {click}", "--frames", "1300", "--dump-state", dump);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var buttons = state.RootElement.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("MusicVolumeDown", buttons);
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
        Assert.DoesNotContain(Directory.GetFiles(build), f => f.EndsWith(".tmp"));

        // The landscape beside the boot screen shows only in a window wider than the canvas: a narrow one
        // neither paints nor loads it, a wide one does.
        static bool Landscape(string f) => Path.GetFileName(f).StartsWith("menu-menu-landscape");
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

    [SkippableFact]
    public void KeysTypedInTheWindowGoIntoTheFocusedField()
    {
        var dump = Path.Combine(dir, "state.json");
        // The first field has the keyboard and holds "Tavizo Player": Backspace held down repeats until
        // it is empty. Enter presses the screen's Done, which ends the run. Only keys of the virtual
        // display's keyboard map are typed: xdotool gives any other letter a spare key for a moment only,
        // and a busy machine reads the key after the map is put back; letters of other scripts are typed
        // in the headless editing tests.
        RunWindowTyping(
            "k End; xdotool keydown --window $w BackSpace; sleep 2.5; xdotool keyup --window $w BackSpace; k Z; k o; " +
            "k e; k Tab; k Home; k Right; k Right; k Left; k Delete; k x; k Return",
            "--text-fields", "--frames", "3000", "--dump-state", dump);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var inputs = state.RootElement.GetProperty("inputs");
        Assert.Equal("Zoe", inputs.GetProperty("latinField").GetString());
        Assert.Equal("你x，世界", inputs.GetProperty("chineseField").GetString());
        Assert.False(inputs.TryGetProperty("passwordField", out _), "a password field's text was in the dump");
        Assert.True(state.RootElement.GetProperty("frame").GetInt64() < 3000, "Enter did not press the screen's Done button");
    }

    /// <summary>Runs the desktop program under xvfb-run with the given options; returns its screenshot.</summary>
    private string RunWindow(params string[] options) => RunWindowTyping(null, options);

    /// <summary>
    /// Runs the program as <see cref="RunWindow"/> does and, once its window shows, plays the keys: shell
    /// lines in which <c>k KEY</c> holds a key down for a moment (a press shorter than a frame is
    /// missed) and <c>$w</c> is the window.
    /// </summary>
    private string RunWindowTyping(string? keys, params string[] options)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        if (keys != null && VirtualDisplay.OnPath("xdotool") == null)
        {
            Assert.False(VirtualDisplay.InCi, "xdotool is missing; .ci/run installs it");
            Skip.If(true, "xdotool is not installed (apt-get install xdotool), so no keys can be typed into the window here");
        }

        var program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing; the tests reference the desktop project to get it");
        var shot = Path.Combine(dir, "shot.png");
        var run = new[] { "dotnet", program, "--seed", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }.Concat(options);
        if (keys != null)
        {
            var script = Path.Combine(dir, "typing.sh");
            File.WriteAllText(script,
                "\"$@\" & pid=$!\n" +
                "w=$(xdotool search --sync --onlyvisible --name Tavizo | head -1)\n" +
                "k() { xdotool keydown --window $w \"$1\"; sleep 0.1; xdotool keyup --window $w \"$1\"; sleep 0.1; }\n" +
                // The window shows before the pictures are painted; keys pressed meanwhile come in one poll and are lost.
                "sleep 4\n" + keys + "\n" +
                "wait $pid\n");
            run = new[] { "sh", script }.Concat(run);
        }
        (int code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(run), TimeSpan.FromMinutes(3), environment: environment);
        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + log);
        // The PNG's colour type: 2 is RGB, as the screen shows it; with alpha, dimmed boxes come out light.
        Assert.Equal(2, File.ReadAllBytes(shot)[25]);
        return shot;
    }
}
