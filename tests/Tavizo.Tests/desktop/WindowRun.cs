namespace Tavizo.Tests.Desktop;

/// <summary>
/// Runs the real program in a real window, under a virtual X server of its own, in a folder of the
/// test's own. The window tests are two classes, so two collections that run beside each other and
/// beside the rest: the input played into the window, and the others.
/// </summary>
public abstract class WindowRun : IDisposable
{
    protected readonly string dir = Directory.CreateTempSubdirectory("tavizo-window-").FullName;
    // What the window is started with besides the tests' own (where its painted pictures go, say).
    protected readonly Dictionary<string, string> environment = new();
    // What the latest window run wrote to standard output and error.
    protected string log = "";

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>Runs the desktop program under xvfb-run with the given options; returns its screenshot.</summary>
    protected string RunWindow(params string[] options) => RunWindowTyping(null, options);

    /// <summary>
    /// Runs the program as <see cref="RunWindow"/> does and, once its window shows, plays the keys: shell
    /// lines in which <c>k KEY</c> holds a key down for a moment (a press shorter than a frame is
    /// missed) and <c>$w</c> is the window.
    /// </summary>
    protected string RunWindowTyping(string? keys, params string[] options)
    {
        var xvfb = VirtualDisplay.XvfbRun();
        if (keys != null && VirtualDisplay.OnPath("xdotool") == null)
        {
            Assert.False(VirtualDisplay.InCi, "xdotool is missing; .ci/run installs it");
            Skip.If(true, "xdotool is not installed (apt-get install xdotool), so no keys can be typed into the window here");
        }

        var program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        Assert.True(File.Exists(program), $"{program} is missing; the tests reference the desktop project to get it");
        var shot = Path.Combine(dir, "shot.png");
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
        (int code, log) = VirtualDisplay.Run(xvfb, VirtualDisplay.Screen.Concat(run), TimeSpan.FromMinutes(3), environment: environment);
        Assert.True(code == 0, $"exit code {code}: {log}");
        Assert.True(File.Exists(shot), "no screenshot was written: " + log);
        // The PNG's colour type: 2 is RGB, as the screen shows it; with alpha, dimmed boxes come out light.
        Assert.Equal(2, File.ReadAllBytes(shot)[25]);
        return shot;
    }
}
