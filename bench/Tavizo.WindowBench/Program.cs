using System.Globalization;

namespace Tavizo.WindowBench;

/// <summary>
/// Runs the bare window and a whole game session (boot, menu, map, a level, survival) side by side,
/// each in a window of its own, and prints what the game costs against the bare window: once as a first
/// start, which paints every picture and keeps it on disk, and once as a later start of the same
/// installation, which finds its data and loads the pictures.
/// </summary>
public static class Program
{
    /// <summary>Frames of the session; the script below walks it through every scene.</summary>
    public const int SessionFrames = 7500;

    private const string SessionScript = """
        900 press normalPlay
        1100 press Level 1
        5300 press ReplayGame(2)
        5500 press ExitMap
        5700 press survivalPlay
        """;

    private static readonly string[] Parts = ["boot", "menu", "map", "level", "survival"];

    public static int Main(string[] args)
    {
        if (args is ["--bare", var n]) return BareWindow.Run(long.Parse(n, CultureInfo.InvariantCulture));
        int runs = args is ["--runs", var r] ? int.Parse(r, CultureInfo.InvariantCulture) : 1;

        string here = AppContext.BaseDirectory;
        for (int run = 1; run <= runs; run++)
        {
            var folder = Directory.CreateTempSubdirectory("tavizo-window-bench-").FullName;
            try
            {
                string script = Path.Combine(folder, "session.txt");
                File.WriteAllText(script, SessionScript);
                // Both starts keep their painted pictures here and their data there: the first finds both empty,
                // the later one, the same installation started again, what the first kept.
                string pictures = Path.Combine(folder, "pictures"), data = Path.Combine(folder, "data");
                foreach (var (start, what) in new[] { ("first", "a first start (no data, no pictures kept yet)"), ("later", "a later start (the data and pictures the first kept)") })
                {
                    string at = Directory.CreateDirectory(Path.Combine(folder, start)).FullName;
                    Console.WriteLine($"run {run} of {runs}, {what}: the bare window and a session of {SessionFrames} frames, side by side ({SessionFrames / 60 + 5} s or so)");
                    var bare = WindowRun.Start(Path.Combine(here, "Tavizo.WindowBench.dll"), at, pictures, "--bare", SessionFrames.ToString(CultureInfo.InvariantCulture));
                    var game = WindowRun.Start(Path.Combine(here, "Tavizo.Desktop.dll"), at, pictures,
                        "--data-dir", data, "--seed", "1", "--frames", SessionFrames.ToString(CultureInfo.InvariantCulture), "--script", script);
                    Print(bare.Finish(), game.Finish());
                    var kept = Directory.Exists(pictures) ? new DirectoryInfo(pictures).GetFiles("*", SearchOption.AllDirectories) : [];
                    Console.WriteLine($"{"pictures kept on disk",-28}{"",10}{kept.Length,10} files, {kept.Sum(f => f.Length) / 1e6:0.0} MB");
                }
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        return 0;
    }

    private static void Print(Dictionary<string, double> bare, Dictionary<string, double> game)
    {
        static string F(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);
        double bareFrame = bare["cpu-ms-per-frame bare"];
        Console.WriteLine($"{"",-28}{"bare",10}{"game",10}{"game/bare",12}");
        foreach (var part in Parts)
            if (game.TryGetValue($"cpu-ms-per-frame {part}", out var ms))
                Console.WriteLine($"{"CPU per frame, " + part + " (ms)",-28}{F(bareFrame),10}{F(ms),10}{F(ms / bareFrame) + "×",12}");
        Console.WriteLine($"{"peak memory (MB)",-28}{bare["peak-mb"],10:0}{game["peak-mb"],10:0}{F(game["peak-mb"] / bare["peak-mb"]) + "×",12}");
        if (game.TryGetValue("managed-mb-at-peak", out var managed))
            Console.WriteLine($"{"  managed heap at the peak",-28}{"",10}{managed,10:0}");
        if (game.TryGetValue("texture-mb-at-peak", out var textures))
            Console.WriteLine($"{"  sprite textures then",-28}{"",10}{textures,10:0}");
        foreach (var part in Parts)
            if (game.TryGetValue($"peak-mb-by {part}", out var mb))
                Console.WriteLine($"{"  peak by the first " + part,-28}{"",10}{mb,10:0}");
        double late = game["first-frame-s"] - bare["first-frame-s"];
        Console.WriteLine($"{"first frame (s)",-28}{F(bare["first-frame-s"]),10}{F(game["first-frame-s"]),10}{(late >= 0 ? "+" : "") + F(late) + " s",12}");
    }
}
