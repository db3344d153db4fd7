using System.Text.Json;

namespace Tavizo.Tests.Desktop;

/// <summary>The real program in a real window, under a virtual X server.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-window-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableFact]
    public void ALevelRunsInAWindowAndLeavesAPicture()
    {
        var shot = RunWindow("--level", "1", "--frames", "600");
        VirtualDisplay.AssertNotBlank(shot);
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

    /// <summary>Runs the desktop program under xvfb-run with the given options; returns its screenshot.</summary>
    private string RunWindow(params string[] options)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        var program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing; the tests reference the desktop project to get it");
        var shot = Path.Combine(dir, "shot.png");
        var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(new[] { "dotnet", program,
            "--seed", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }).Concat(options), TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + log);
        return shot;
    }
}
