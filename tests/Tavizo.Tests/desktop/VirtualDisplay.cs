using System.Diagnostics;
using Raylib_cs;

namespace Tavizo.Tests.Desktop;

/// <summary>Runs programs in a virtual X server (xvfb-run): skipped where there is none, failed under CI.</summary>
internal static class VirtualDisplay
{
    public static readonly string[] Screen = { "-a", "-s", "-screen 0 1280x1024x24" };

    /// <summary>The path of xvfb-run; skips the test where it is missing, except under CI.</summary>
    public static string XvfbRun()
    {
        var xvfb = OnPath("xvfb-run");
        if (xvfb == null) Assert.False(InCi, "xvfb-run is missing; .ci/run installs it");
        Skip.If(xvfb == null, "xvfb-run is not installed (apt-get install xvfb xauth), so no window can be opened here");
        return xvfb!;
    }

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>Runs a program to its end; fails the test if it outlives <paramref name="limit"/>. Returns its exit code and output.</summary>
    public static (int Code, string Log) Run(string program, IEnumerable<string> arguments, TimeSpan limit, string? workingDirectory = null,
        IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        if (workingDirectory != null) info.WorkingDirectory = workingDirectory;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(program)} did not end within {limit.TotalMinutes:0.#} minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The screenshot is of the start window's size and shows a drawn scene, not a blank.</summary>
    public static void AssertNotBlank(string shot)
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
