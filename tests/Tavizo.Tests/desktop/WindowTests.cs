using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace Tavizo.Tests.Desktop;

/// <summary>The real program in a real window, under a virtual X server.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void ALevelInAWindowIsTheSameRunAsHeadless()
    {
        var windowDump = Path.Combine(dir, "window.json");
        var script = Path.Combine(dir, "moves.txt");
        File.WriteAllText(script, "200 key Left\n420 key Right\n421 key Right\n");
        var shot = RunWindow("--level", "1", "--frames", "600", "--script", script, "--dump-state", windowDump);
        AssertNotBlank(shot);

        var headlessDump = Path.Combine(dir, "headless.json");
        var code = Tavizo.Desktop.Program.Main(["--headless", "--seed", "5", "--data-dir", Path.Combine(dir, "data2"),
            "--level", "1", "--frames", "600", "--script", script, "--dump-state", headlessDump]);
        Assert.Equal(0, code);
        Assert.Equal(File.ReadAllText(headlessDump), File.ReadAllText(windowDump));
    }

    [SkippableFact]
    public void TheGameBootsToTheMenuInAWindow()
    {
        var dump = Path.Combine(dir, "state.json");
        // The boot pauses for about eight seconds of game time; the window's frames follow the clock.
        var shot = RunWindow("--frames", "900", "--dump-state", dump);
        AssertNotBlank(shot);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(1, state.RootElement.GetProperty("scene").GetInt32());
        Assert.True(File.Exists(Path.Combine(dir, "data", "Zabo.vsv")), "the boot did not write the settings file");
    }

    [SkippableFact]
    public void ThePublishedLinuxBuildStartsAndReachesTheMenu()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the Linux build is tried on Linux");
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Tavizo.slnx"))) root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("no repository above the tests");
        var published = Path.Combine(dir, "published");
        var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(root, "src", "Tavizo.Desktop"), "-p:PublishProfile=linux-x64", $"-p:PublishDir={published}/", "-v", "q" })
            publish.ArgumentList.Add(a);
        using (var p = Process.Start(publish)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(5)), "the publish did not end within five minutes");
            Assert.True(p.ExitCode == 0, "dotnet publish failed: " + output.Result + p.StandardError.ReadToEnd());
        }
        foreach (var file in new[] { "Tavizo.Desktop", "libraylib.so", "assets/fonts/DejaVuSans.ttf", "assets/fonts/Apache-2.0.txt",
                     "assets/icons/tavizo.png", "assets/linux/tavizo.desktop", "assets/linux/install.sh" })
            Assert.True(File.Exists(Path.Combine(published, file)), $"{file} is not in the published folder");

        var dump = Path.Combine(dir, "state.json");
        var shot = RunWindow(Path.Combine(published, "Tavizo.Desktop"), ["--frames", "700", "--dump-state", dump]);
        AssertNotBlank(shot);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(1, state.RootElement.GetProperty("scene").GetInt32());
    }

    [SkippableTheory]
    [InlineData("click 1")]                              // press and release within one frame
    [InlineData("mousedown 1 sleep 0.1 mouseup 1")]      // a slow click must not count twice
    public void AClickOnTheGearOpensItsPanelOnce(string click)
    {
        Skip.If(OnPath("xdotool") == null && !Ci, "xdotool is not installed, so no click can be sent");
        var dump = Path.Combine(dir, "state.json");
        // The boot takes about eight seconds; the gear's centre is at (55, 55) of the 540 × 960 window.
        string after = $"sleep 14; xdotool mousemove --window $(xdotool search --name Tavizo | head -1) 55 55 {click}";
        RunWindow(null, ["--frames", "1300", "--dump-state", dump], after);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var buttons = state.RootElement.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()).ToList();
        Assert.Contains("MusicVolumeDown", buttons);
    }

    private static bool Ci => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Runs the desktop program under xvfb-run with the given options; returns its screenshot.</summary>
    private string RunWindow(params string[] options)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing; the tests reference the desktop project to get it");
        return RunWindow(null, options);
    }

    /// <summary>Runs a program (the built one through dotnet when null) under xvfb-run, with a shell
    /// command <paramref name="alongside"/> on the same display; returns its screenshot.</summary>
    private string RunWindow(string? executable, string[] options, string? alongside = null)
    {
        var xvfb = OnPath("xvfb-run");
        if (xvfb == null)
        {
            Assert.False(Ci, "xvfb-run is missing; .ci/run installs it");
            Skip.If(true, "xvfb-run is not installed (apt-get install xvfb xauth), so no window can be opened here");
        }

        var command = executable != null ? new[] { executable } : new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll") };
        var shot = Path.Combine(dir, "shot.png");
        var info = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true };
        var program = command.Concat(["--seed", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data")]).Concat(options).ToArray();
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" })
            info.ArgumentList.Add(a);
        if (alongside == null)
            foreach (var a in program) info.ArgumentList.Add(a);
        else
        {
            info.ArgumentList.Add("sh");
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add("\"$@\" & " + alongside + "; wait");
            info.ArgumentList.Add("sh");
            foreach (var a in program) info.ArgumentList.Add(a);
        }

        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not end within three minutes");
        }
        string log = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {log}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + log);
        return shot;
    }

    private static void AssertNotBlank(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var distinct = new HashSet<int>();
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    distinct.Add(c.R << 16 | c.G << 8 | c.B);
                }
            // A blank or single-colour frame has one or two; a drawn scene with its texts has hundreds.
            Assert.True(distinct.Count > 50, $"only {distinct.Count} colours in the screenshot");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
