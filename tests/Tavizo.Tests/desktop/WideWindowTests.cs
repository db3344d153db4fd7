using Raylib_cs;

namespace Tavizo.Tests.Desktop;

/// <summary>
/// A landscape window, where the portrait canvas sits in the middle and the scenery carries on beside
/// it: the two join without a seam, and a box's dimmed layer dims the sides with the canvas.
/// </summary>
public sealed class WideWindowTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-wide-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    // 1200 × 700: the canvas is 393.75 px wide, from x 403.1 to 796.9.
    private const int Left = 403, Right = 797;

    [SkippableTheory]
    [InlineData("menu, gear panel", "620 press ToggleMenu", new[] { "--frames", "700" })]
    [InlineData("level, paused", "100 key P", new[] { "--level", "3", "--frames", "150" })]
    public void A_box_dims_the_whole_window_and_the_sides_join_the_canvas(string scene, string box, string[] options)
    {
        var open = Shot("open", box, options);
        var plain = Shot("plain", "", options);
        try
        {
            foreach (int y in new[] { 60, 200, 350, 500, 650 })
            {
                // Beside the canvas, as far out as across it: dimmed alike.
                float side = Brightness(open, 60, y) / Brightness(plain, 60, y);
                Assert.True(side < 0.7f, $"{scene}: the side at y {y} keeps {side:P0} of its light under the box");
            }
            // The menu's landscape, with and without its box, carries on over the canvas's edges.
            if (scene.StartsWith("menu", StringComparison.Ordinal))
                foreach (var image in new[] { open, plain })
                    foreach (int y in new[] { 60, 300, 420, 560, 650 })
                        foreach (var (outside, inside) in new[] { (Left - 3, Left + 3), (Right + 3, Right - 3) })
                            Assert.True(MathF.Abs(Brightness(image, outside, y) - Brightness(image, inside, y)) < 14,
                                $"{scene}: a seam at the canvas's edge, y {y}: {Brightness(image, outside, y):0} beside, {Brightness(image, inside, y):0} on it");
        }
        finally
        {
            Raylib.UnloadImage(open);
            Raylib.UnloadImage(plain);
        }
    }

    private static float Brightness(Image image, int x, int y)
    {
        var c = Raylib.GetImageColor(image, x, y);
        return (c.R + c.G + c.B) / 3f;
    }

    private Image Shot(string name, string script, string[] options)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        string shot = Path.Combine(dir, name + ".png");
        var run = new List<string> { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--seed", "5", "--screenshot", shot,
            "--data-dir", Path.Combine(dir, "data-" + name), "--window", "1200x700" };
        run.AddRange(options);
        if (script.Length > 0)
        {
            var file = Path.Combine(dir, name + ".txt");
            File.WriteAllText(file, script + "\n");
            run.AddRange(["--script", file]);
        }
        var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(run), TimeSpan.FromMinutes(3));
        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.True(File.Exists(shot), "the screenshot was not written: " + log);
        var image = Raylib.LoadImage(shot);
        Assert.Equal((1200, 700), (image.Width, image.Height));
        return image;
    }
}
