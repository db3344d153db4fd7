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

    private string RunWindow(params string[] options) => WindowProcess.Run(dir, null, options);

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
