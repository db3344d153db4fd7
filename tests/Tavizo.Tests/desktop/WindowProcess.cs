using System.Diagnostics;

namespace Tavizo.Tests.Desktop;

/// <summary>Runs the desktop program in a real window under xvfb-run; skips where there is none (never under CI).</summary>
internal static class WindowProcess
{
    /// <summary>Runs with a seed, the data folder <c>dir/data</c>, a screenshot to <c>dir/shot.png</c> and the
    /// options; returns the screenshot's path once the run has ended well.</summary>
    public static string Run(string dir, IReadOnlyDictionary<string, string>? environment, params string[] options)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (xvfb == null)
        {
            Assert.False(ci, "xvfb-run is missing; .ci/run installs it");
            Skip.If(true, "xvfb-run is not installed (apt-get install xvfb xauth), so no window can be opened here");
        }

        var program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing; the tests reference the desktop project to get it");
        var shot = Path.Combine(dir, "shot.png");
        var info = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", program,
                     "--seed", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }.Concat(options))
            info.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;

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
}
