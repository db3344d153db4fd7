using Raylib_cs;
using Tavizo.Desktop.Rendering;

namespace Tavizo.Tests.Desktop;

/// <summary>
/// The window's cached drawing (the still backdrop, the pictures of outlined texts, the skipping of
/// hidden draws) against the plain direct drawing of the same last frame, in the same run, for each
/// scene: whatever the scenes draw, the two must look the same.
/// </summary>
public sealed class DrawingMatchTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-match-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [SkippableTheory]
    [InlineData("boot", "", "--frames", "200")]
    [InlineData("menu", "", "--frames", "700")]
    [InlineData("map", "620 press normalPlay", "--frames", "800")]
    [InlineData("level", "", "--level", "1", "--frames", "500")]
    [InlineData("survival", "", "--level", "27", "--frames", "500")]
    public void The_cached_drawing_looks_like_the_direct_drawing(string scene, string script, params string[] options)
    {
        var args = options.ToList();
        if (script.Length > 0)
        {
            var file = Path.Combine(dir, "script.txt");
            File.WriteAllText(file, script + "\n");
            args.AddRange(["--script", file]);
        }
        var (cached, direct) = Run(args);
        var a = Raylib.LoadImage(cached);
        var b = Raylib.LoadImage(direct);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int off = 0, worst = 0;
            for (int y = 0; y < a.Height; y++)
                for (int x = 0; x < a.Width; x++)
                {
                    var p = Raylib.GetImageColor(a, x, y);
                    var q = Raylib.GetImageColor(b, x, y);
                    int d = Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B)));
                    worst = Math.Max(worst, d);
                    if (d > 6) off++;
                }
            // Pictures hold 8 bits a channel, so blending through one rounds a little differently.
            Assert.True(off <= a.Width * a.Height / 1000, $"{scene}: {off} pixels differ by more than 6 (worst {worst})");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private (string Cached, string Direct) Run(List<string> options)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        string cached = Path.Combine(dir, "cached.png"), direct = Path.Combine(dir, "direct.png");
        var run = new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--seed", "5", "--screenshot", cached,
            "--data-dir", Path.Combine(dir, "data") }.Concat(options);
        var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(run), TimeSpan.FromMinutes(3),
            environment: new Dictionary<string, string> { [DrawSwitches.DirectScreenshotVariable] = direct });
        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.True(File.Exists(cached) && File.Exists(direct), "the two screenshots were not written: " + log);
        return (cached, direct);
    }
}
