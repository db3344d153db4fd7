using Raylib_cs;
using Tavizo.Desktop.Rendering;

namespace Tavizo.Tests.Desktop;

/// <summary>
/// The window's cached drawing (the still backdrop, the pictures of outlined texts, the skipping of
/// hidden draws) against the plain direct drawing of the same last frame, in the same run, for each
/// scene: whatever the scenes draw, the two must look the same. Each scene takes two window runs that
/// both comparisons share (one at the screen's detail, giving the cached and the plain screenshot, one
/// with full-size pictures), drawn unpaced and a few at a time.
/// </summary>
public sealed class DrawingMatchTests(DrawingMatchTests.SceneRuns runs) : IClassFixture<DrawingMatchTests.SceneRuns>
{
    /// <summary>Each scene: a script (one line, or none) and the game's options.</summary>
    private static readonly Dictionary<string, (string Script, string[] Options)> SceneTable = new()
    {
        ["boot"] = ("", ["--frames", "200"]),
        ["menu"] = ("", ["--frames", "700"]),
        ["map"] = ("620 press normalPlay", ["--frames", "800"]),
        ["map, wide"] = ("620 press normalPlay", ["--frames", "800", "--window", "1200x700"]),
        ["level"] = ("", ["--level", "1", "--frames", "500"]),
        ["survival"] = ("", ["--level", "27", "--frames", "500"]),
        ["profile box"] = ("620 press ProfileBoxOpen", ["--frames", "700"]),
        ["gear panel, wide"] = ("620 press ToggleMenu", ["--frames", "700", "--window", "1200x700"]),
        ["level paused, wide"] = ("100 key P", ["--level", "3", "--frames", "150", "--window", "1200x700"]),
    };

    public static TheoryData<string> Scenes => new(SceneTable.Keys);

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void The_cached_drawing_looks_like_the_direct_drawing(string scene)
    {
        var run = runs.Of(VirtualDisplay.XvfbRun(), scene, fullSize: false);
        Assert.True(File.Exists(run.Direct), "the plain drawing's screenshot was not written");
        // Pictures hold 8 bits a channel, so blending through one rounds a little differently.
        AssertLookAlike(scene, run.Cached, run.Direct, block: 1, tolerance: 6, share: 1000);
    }

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void Pictures_painted_at_the_screens_detail_look_like_full_size_ones(string scene)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        string full = runs.Of(xvfb, scene, fullSize: true).Cached;
        string fine = runs.Of(xvfb, scene, fullSize: false).Cached;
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

    /// <summary>
    /// The window runs of the scenes, each made once for both comparisons. The first test to ask starts
    /// them all, a few at a time (each uses several cores to draw): a test waits only for its own. The
    /// frames are unpaced: the same frames and pictures as a run at the clock's pace, without its waiting.
    /// </summary>
    public sealed class SceneRuns : IDisposable
    {
        private readonly string dir = Directory.CreateTempSubdirectory("tavizo-match-").FullName;
        private readonly SemaphoreSlim slots = new(Math.Clamp(Environment.ProcessorCount / 4, 1, 4));
        private readonly Dictionary<(string Scene, bool FullSize), Task<Shots>> runs = new();

        public sealed record Shots(string Cached, string Direct);

        /// <summary>The screenshots of a scene's run at the screen's detail, or with full-size pictures.</summary>
        public Shots Of(string xvfb, string scene, bool fullSize)
        {
            Task<Shots> run;
            lock (runs)
            {
                if (runs.Count == 0)
                    foreach (var (name, (script, options)) in SceneTable)
                        foreach (bool full in new[] { false, true })
                            runs[(name, full)] = Task.Run(() => Run(xvfb, name, script, options, full));
                run = runs[(scene, fullSize)];
            }
            return run.GetAwaiter().GetResult();
        }

        private async Task<Shots> Run(string xvfb, string scene, string script, string[] options, bool fullSize)
        {
            await slots.WaitAsync();
            try
            {
                string name = (fullSize ? "full-" : "screen-") + string.Concat(scene.Where(char.IsLetterOrDigit));
                string folder = Directory.CreateDirectory(Path.Combine(dir, name)).FullName;
                var args = options.ToList();
                if (script.Length > 0)
                {
                    var file = Path.Combine(folder, "script.txt");
                    File.WriteAllText(file, script + "\n");
                    args.AddRange(["--script", file]);
                }
                string cached = Path.Combine(folder, "cached.png"), direct = Path.Combine(folder, "direct.png");
                var environment = new Dictionary<string, string> { [DrawSwitches.UnpacedVariable] = "1" };
                if (fullSize) environment[DetailChoice.Variable] = "1";
                else environment[DrawSwitches.DirectScreenshotVariable] = direct;
                var run = new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--seed", "5", "--screenshot", cached,
                    "--data-dir", Path.Combine(folder, "data") }.Concat(args);
                var (code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(run), TimeSpan.FromMinutes(3), environment: environment);
                Assert.True(code == 0, $"{scene}: exit code {code}: {log}");
                Assert.True(File.Exists(cached), $"{scene}: the screenshot was not written: {log}");
                return new Shots(cached, direct);
            }
            finally
            {
                slots.Release();
            }
        }

        public void Dispose()
        {
            // A run no test waited for (its test failed first) ends before its folder goes.
            lock (runs)
                foreach (var run in runs.Values) ((IAsyncResult)run).AsyncWaitHandle.WaitOne();
            Directory.Delete(dir, recursive: true);
        }
    }
}
