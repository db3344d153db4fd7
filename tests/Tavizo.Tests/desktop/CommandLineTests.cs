/*
 * Calls the desktop program's Main inside the test process and checks its exit code, console
 * messages and dumped state: 0 for success, 2 for bad arguments, 3 for a script line that fails.
 * Run captures the console around the call, and Script writes an input file into the test's
 * temporary folder. Console and game state belong to the whole process, so the class sits in a
 * shared collection whose tests do not run side by side.
 */
using System.Text.Json;
using Tavizo.App;

namespace Tavizo.Tests.Desktop;

/// <summary>The program's exit codes and messages, through its headless path.</summary>
[Collection(TestCollections.ProcessWide)]
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case sees another's settings, scripts
    /// or dumps.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-cli-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        // Earlier runs in this process leave static game state behind; it is reset before Main
        // starts.
        GameSession.ResetProcessState();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            int code = Tavizo.Desktop.Program.Main(args);
            return (code, o.ToString(), e.ToString());
        }
        finally
        {
            // Restored even when Main throws, or later tests would write into these abandoned
            // writers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }

    /// <summary>
    /// The file name is fixed, so a second call in the same test overwrites the first script.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(dir, "input.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Theory]
    [InlineData(true, "--frobnicate")]
    [InlineData(true, "--headless", "--level", "28", "--frames", "5")]
    [InlineData(true, "--headless", "--frames", "many")]
    [InlineData(true, "--headless", "--frames", "0")]
    [InlineData(true, "--headless")]                      // nothing tells it when to stop
    [InlineData(true, "--headless", "--frames", "5", "--screenshot", "x.png")]
    [InlineData(false, "--headless", "--frames", "5", "--script", "/no/such/script.txt")]
    [InlineData(true, "--window", "1200")]
    [InlineData(true, "--window", "1200x0")]
    [InlineData(true, "--window", "-5x700")]
    [InlineData(true, "--headless", "--frames", "5", "--window", "1200x700")]
    public void ABadArgumentExitsWithTwo(bool showsUsage, params string[] args)
    {
        // The data directory goes last, after the arguments under test, and keeps the run inside
        // the temporary folder.
        var (code, _, err) = Run([.. args, "--data-dir", dir]);
        Assert.Equal(2, code);
        Assert.StartsWith("tavizo: ", err);
        // A missing script file is the one case here without usage text: the command line was well
        // formed, only the file could not be read.
        Assert.Equal(showsUsage, err.Contains("Usage:"));
    }

    [Fact]
    public void HelpPrintsTheUsageAndSucceeds()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--headless", output);
    }

    [Fact]
    public void ARunEndsAfterItsFramesAndDumpsItsState()
    {
        // The out folder does not exist yet, so the program has to create it for the dump.
        var dump = Path.Combine(dir, "out", "state.json");
        var (code, _, err) = Run("--headless", "--level", "1", "--frames", "120", "--seed", "3", "--data-dir", dir, "--dump-state", dump);
        // Passing err as the message shows the program's own complaint when the exit code is
        // wrong.
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(120, json.RootElement.GetProperty("frame").GetInt64());
        // 120 frames at 60 steps a second make 2.0 seconds of game time.
        Assert.Equal(2.0, json.RootElement.GetProperty("time").GetDouble(), 3);
        Assert.Contains("frames/s", err);
    }

    [Fact]
    public void WithoutALevelTheGameBootsThroughTheEmbeddedBackendToTheMenu()
    {
        var dump = Path.Combine(dir, "state.json");
        var (code, _, err) = Run("--headless", "--frames", "600", "--data-dir", dir, "--dump-state", dump);
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(1, json.RootElement.GetProperty("scene").GetInt32());
        // Both files must appear in the given data directory, which shows that backend and
        // frontend each store their data there.
        Assert.True(File.Exists(Path.Combine(dir, Tavizo.Backend.EmbeddedBackend.RemoteConfigFileName)));
        Assert.True(File.Exists(Path.Combine(dir, Tavizo.Frontend.VornLocal.SettingsFileName)));
    }

    [Fact]
    public void AScriptRunLastsUntilItsLastLine()
    {
        var dump = Path.Combine(dir, "state.json");
        // The comment and the blank line are skipped. With no --frames given, the last command's
        // frame, 45, decides where the run ends.
        var script = Script("# move once\n30 press MoveHeroLeft\n\n45 key Right\n");
        var (code, _, err) = Run("--headless", "--level", "1", "--script", script, "--data-dir", dir, "--dump-state", dump);
        Assert.True(code == 0, err);
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        Assert.Equal(45, json.RootElement.GetProperty("frame").GetInt64());
    }

    [Theory]
    // script, words the message must hold
    [InlineData("10 press MoveHeroLeft\n25 press NoSuchButton\n", new[] { "frame 25", "line 2", "NoSuchButton" })]
    [InlineData("5 type playerName Ann\n", new[] { "frame 5", "line 1", "playerName" })]
    [InlineData("10 press MoveHeroLeft\nsoon press MoveHeroLeft\n", new[] { "line 2" })]
    [InlineData("3 jump\n", new[] { "line 1" })]
    public void AScriptLineThatCannotBeCarriedOutExitsWithThree(string text, string[] words)
    {
        // The limit of 60 frames lies beyond the frames the scripts name, so a failing command
        // comes due before the run would end by itself.
        var (code, _, err) = Run("--headless", "--level", "1", "--frames", "60", "--script", Script(text), "--data-dir", dir);
        Assert.Equal(3, code);
        foreach (var w in words) Assert.Contains(w, err);
    }
}
