using System.Text.Json;
using Raylib_cs;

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
        AssertNotBlank(shot);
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
    public void KeysTypedInTheWindowGoIntoTheFocusedField()
    {
        var dump = Path.Combine(dir, "state.json");
        // The first field has the keyboard and holds "Tavizo Player": Backspace held down repeats until
        // it is empty. Enter presses the screen's Done, which ends the run.
        RunWindowTyping(
            "k End; xdotool keydown --window $w BackSpace; sleep 2.5; xdotool keyup --window $w BackSpace; k Z; k o; " +
            "xdotool type --window $w --delay 80 'ë'; k Tab; k Home; k Right; k Right; k Left; k Delete; " +
            "xdotool type --window $w --delay 80 'ب'; k Return",
            "--text-fields", "--frames", "3000", "--dump-state", dump);
        using var state = JsonDocument.Parse(File.ReadAllText(dump));
        var inputs = state.RootElement.GetProperty("inputs");
        Assert.Equal("Zoë", inputs.GetProperty("latinField").GetString());
        Assert.Equal("你ب，世界", inputs.GetProperty("chineseField").GetString());
        Assert.False(inputs.TryGetProperty("passwordField", out _), "a password field's text was in the dump");
        Assert.True(state.RootElement.GetProperty("frame").GetInt64() < 3000, "Enter did not press the screen's Done button");
    }

    /// <summary>Runs the desktop program under xvfb-run with the given options; returns its screenshot.</summary>
    private string RunWindow(params string[] options) => RunWindowTyping(null, options);

    private string RunWindowTyping(string? keys, params string[] options) => WindowProcess.Run(dir, null, keys, options);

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
