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

    /// <summary>Each scene: its name, a script (one line, or none) and the game's options.</summary>
    public static TheoryData<string, string, string[]> Scenes => new()
    {
        { "boot", "", ["--frames", "200"] },
        { "menu", "", ["--frames", "700"] },
        { "map", "620 press normalPlay", ["--frames", "800"] },
        { "map, wide", "620 press normalPlay", ["--frames", "800", "--window", "1200x700"] },
        { "level", "", ["--level", "1", "--frames", "500"] },
        { "survival", "", ["--level", "27", "--frames", "500"] },
        { "profile box", "620 press ProfileBoxOpen", ["--frames", "700"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void The_cached_drawing_looks_like_the_direct_drawing(string scene, string script, string[] options)
    {
        var args = Arguments(script, options);
        var (cached, direct) = Run(args);
        // Pictures hold 8 bits a channel, so blending through one rounds a little differently.
        AssertLookAlike(scene, cached, direct, block: 1, tolerance: 6, share: 1000);
    }

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void Pictures_painted_at_the_screens_detail_look_like_full_size_ones(string scene, string script, string[] options)
    {
        var args = Arguments(script, options);
        string full = Shot(args, "full.png", new() { [DetailChoice.Variable] = "1" });
        string fine = Shot(args, "detail.png", new());
        // Painted at the size it is shown, an edge falls a fraction of a pixel away from where one painted
        // large and filtered down falls: compared over blocks of 3 × 3 pixels, so that such a shift
        // averages out and what is missing, moved or of another colour does not.
        AssertLookAlike(scene, full, fine, block: 3, tolerance: 24, share: 200);
    }

    /// <summary>At most one in <paramref name="share"/> of the blocks of <paramref name="block"/> square
    /// pixels may differ, on their average, by more than <paramref name="tolerance"/> in a channel.</summary>
    private static void AssertLookAlike(string scene, string first, string second, int block, int tolerance, int share)
    {
        var a = Raylib.LoadImage(first);
        var b = Raylib.LoadImage(second);
        try
        {
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            int off = 0, blocks = 0;
            double worst = 0;
            for (int y = 0; y + block <= a.Height; y += block)
                for (int x = 0; x + block <= a.Width; x += block)
                {
                    int r = 0, g = 0, bl = 0;
                    for (int dy = 0; dy < block; dy++)
                        for (int dx = 0; dx < block; dx++)
                        {
                            var p = Raylib.GetImageColor(a, x + dx, y + dy);
                            var q = Raylib.GetImageColor(b, x + dx, y + dy);
                            r += p.R - q.R; g += p.G - q.G; bl += p.B - q.B;
                        }
                    double d = Math.Max(Math.Abs(r), Math.Max(Math.Abs(g), Math.Abs(bl))) / (double)(block * block);
                    worst = Math.Max(worst, d);
                    if (d > tolerance) off++;
                    blocks++;
                }
            Assert.True(off <= blocks / share, $"{scene}: {off} of {blocks} blocks differ by more than {tolerance} (worst {worst:0.#})");
        }
        finally
        {
            Raylib.UnloadImage(a);
            Raylib.UnloadImage(b);
        }
    }

    private List<string> Arguments(string script, string[] options)
    {
        var args = options.ToList();
        if (script.Length > 0)
        {
            var file = Path.Combine(dir, "script.txt");
            File.WriteAllText(file, script + "\n");
            args.AddRange(["--script", file]);
        }
        return args;
    }

    /// <summary>Runs the game in a window with those options and environment; returns its screenshot.</summary>
    private string Shot(List<string> options, string name, Dictionary<string, string> environment)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        string shot = Path.Combine(dir, name);
        var run = new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--seed", "5", "--screenshot", shot,
            "--data-dir", Path.Combine(dir, "data-" + name) }.Concat(options);
        var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(run), TimeSpan.FromMinutes(3), environment: environment);
        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.True(File.Exists(shot), "the screenshot was not written: " + log);
        return shot;
    }

    /// <summary>The screenshot of one run, and the same last frame drawn the plain way.</summary>
    private (string Cached, string Direct) Run(List<string> options)
    {
        string direct = Path.Combine(dir, "direct.png");
        string cached = Shot(options, "cached.png", new() { [DrawSwitches.DirectScreenshotVariable] = direct });
        Assert.True(File.Exists(direct), "the plain drawing's screenshot was not written");
        return (cached, direct);
    }
}
