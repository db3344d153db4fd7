using System.Diagnostics;

namespace Tavizo.Tests.Desktop;

/// <summary>Runs the desktop program in a real window under xvfb-run; skips where there is none (never under CI).</summary>
internal static class WindowProcess
{
    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>
    /// Runs with a seed, the data folder <c>dir/data</c>, a screenshot to <c>dir/shot.png</c>, the
    /// environment added and the options, and returns the screenshot once the run has ended well. With
    /// <paramref name="keys"/>, once the window shows, plays them: shell lines in which <c>k KEY</c> holds
    /// a key down for a moment (a press shorter than a frame is missed) and <c>$w</c> is the window.
    /// </summary>
    public static string Run(string dir, IReadOnlyDictionary<string, string>? environment, string? keys, params string[] options)
    {
        var xvfb = OnPath("xvfb-run");
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (xvfb == null || (keys != null && OnPath("xdotool") == null))
        {
            Assert.False(ci, "xvfb-run or xdotool is missing; .ci/run installs them");
            Skip.If(true, "xvfb-run or xdotool is not installed (apt-get install xvfb xauth xdotool), so no window can be opened here");
        }

        var program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing; the tests reference the desktop project to get it");
        var shot = Path.Combine(dir, "shot.png");
        var info = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var run = new[] { "dotnet", program, "--seed", "5", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data") }.Concat(options);
        if (keys != null)
        {
            var script = Path.Combine(dir, "typing.sh");
            File.WriteAllText(script,
                "\"$@\" & pid=$!\n" +
                "w=$(xdotool search --sync --onlyvisible --name Tavizo | head -1)\n" +
                "k() { xdotool keydown --window $w \"$1\"; sleep 0.1; xdotool keyup --window $w \"$1\"; sleep 0.1; }\n" +
                // The window shows before the pictures are painted; keys pressed meanwhile come in one poll and are lost.
                "sleep 4\n" + keys + "\n" +
                "wait $pid\n");
            run = new[] { "sh", script }.Concat(run);
        }
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }.Concat(run))
            info.ArgumentList.Add(a);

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
