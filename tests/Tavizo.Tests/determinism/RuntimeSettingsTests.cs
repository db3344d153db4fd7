using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tavizo.Tests.Determinism;

/// <summary>
/// A run ends the same under every way the runtime may compile the rules: the game, started as a process of
/// its own under each setting, plays the recorded runs and a bot's whole survival run again and writes
/// the same state; and so does a ReadyToRun build, whose rules are compiled ahead of time.
/// </summary>
public sealed class RuntimeSettingsTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-runtimes-").FullName;
    private static readonly string Runs = Path.Combine(AppContext.BaseDirectory, "app", "runs");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The runtime's settings that change the machine code the rules run as.</summary>
    private static readonly Dictionary<string, string>[] Settings =
    [
        new() { ["DOTNET_TieredCompilation"] = "0" },
        new() { ["DOTNET_TieredCompilation"] = "1" },
        new() { ["DOTNET_TieredPGO"] = "0" },
        new() { ["DOTNET_TieredPGO"] = "1", ["DOTNET_TC_CallCountThreshold"] = "2" },
        new() { ["DOTNET_EnableHWIntrinsic"] = "0" },
        new() { ["DOTNET_EnableAVX"] = "0" },
        // The runtime's own libraries come compiled ahead of time: here they are compiled as they run.
        new() { ["DOTNET_ReadyToRun"] = "0" },
    ];

    private static readonly string Game = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");

    private static string Name(Dictionary<string, string> env) => string.Join(" ", env.Select(e => $"{e.Key}={e.Value}"));

    private Task<(string Dump, string Errors)> Play(Dictionary<string, string> env, string tag, params string[] args) => Play(Game, env, tag, args);

    private async Task<(string Dump, string Errors)> Play(string game, Dictionary<string, string> env, string tag, params string[] args)
    {
        string dump = Path.Combine(dir, tag + ".json");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = dir,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--headless", "--data-dir", Path.Combine(dir, tag + "-data"), "--dump-state", dump }) start.ArgumentList.Add(a);
        foreach (var key in start.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal) && k != "DOTNET_ROOT").ToList())
            start.Environment.Remove(key);
        foreach (var (key, value) in env) start.Environment[key] = value;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        string errors = await process.StandardError.ReadToEndAsync();
        await output;
        await process.WaitForExitAsync();
        Assert.True(process.ExitCode == 0, $"{Name(env)} {string.Join(" ", args)}: exit {process.ExitCode}\n{errors}");
        return (File.ReadAllText(dump), errors);
    }

    /// <summary>The run's part of a state dump: the screen's buttons, texts and fields and the player's
    /// record are the menus' business.</summary>
    private static JsonObject Run(string dump)
    {
        var state = JsonNode.Parse(dump)!.AsObject();
        foreach (var part in new[] { "buttons", "texts", "inputs", "player" }) state.Remove(part);
        return state;
    }

    /// <summary>A whole survival run of the perfect bot, recorded under the default settings: the replay's file and score.</summary>
    private async Task<(string File, int Score)> BotSurvivalRun()
    {
        await Play([], "bot", "--autoplay", "--seed", "5", "--level", "27", "--frames", "60000");
        string replay = Directory.GetFiles(Path.Combine(dir, "bot-data", "replays"), "*-level27*").Single();
        int score = (int)JsonNode.Parse(File.ReadAllText(replay))!["survivalScore"]!;
        Assert.True(score > 0, "the bot's survival run scored");
        return (replay, score);
    }

    private static void AssertRecordedRun(int level, string dump, string how)
    {
        var expected = JsonNode.Parse(File.ReadAllText(Path.Combine(Runs, $"level{level}-seed11.json")));
        Assert.True(JsonNode.DeepEquals(expected, Run(dump)), $"level {level} {how} ended otherwise:\n{dump}");
    }

    private static string[] RecordedRun(int level) =>
        ["--seed", "11", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", "4000", "--script", Path.Combine(Runs, "moves.txt")];

    [Fact]
    public async Task EveryRuntimeSettingEndsTheRunsAlike()
    {
        var (replay, score) = await BotSurvivalRun();

        var runs = Settings.SelectMany((env, i) => new[] { 6, 27 }.Select(level => (env, level, task: Play(env, $"level{level}-{i}", RecordedRun(level)))))
            .ToList();
        var replays = Settings.Select((env, i) => (env, task: Play(env, $"replay-{i}", "--replay", replay))).ToList();
        await Task.WhenAll(runs.Select(r => r.task).Concat(replays.Select(r => r.task)));

        foreach (var (env, level, task) in runs) AssertRecordedRun(level, (await task).Dump, "under " + Name(env));
        string first = (await replays[0].task).Dump;
        Assert.Equal(score, (int)Run(first)["DataHolder"]!["survivalScore"]!);
        foreach (var (env, task) in replays)
        {
            string dump = (await task).Dump;
            Assert.True(first == dump, $"the survival replay under {Name(env)} ended otherwise than under {Name(Settings[0])}:\n{dump}");
        }
    }

    /// <summary>Published ReadyToRun (about half a minute), the game runs its precompiled rules: with tiered
    /// compilation on, hot methods are compiled again as they run; with it off, the precompiled code stays.</summary>
    [Fact]
    public async Task AReadyToRunBuildEndsTheRunsAlike()
    {
        string folder = Path.Combine(dir, "r2r");
        var project = Path.Combine(Tavizo.Tests.Desktop.PublishedBuildTests.RepositoryRoot(), "src", "Tavizo.Desktop", "Tavizo.Desktop.csproj");
        var publish = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "false", "-p:PublishReadyToRun=true",
                     "-o", folder, "--artifacts-path", Path.Combine(dir, "artifacts"), "-nodeReuse:false", "-p:UseSharedCompilation=false" })
            publish.ArgumentList.Add(a);
        using (var process = Process.Start(publish)!)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            string errors = await process.StandardError.ReadToEndAsync();
            await process.WaitForExitAsync();
            Assert.True(process.ExitCode == 0, $"dotnet publish ended with {process.ExitCode}:\n{await output}\n{errors}");
        }
        string game = Path.Combine(folder, "Tavizo.Desktop.dll");

        var (replay, score) = await BotSurvivalRun();
        string jitted = (await Play([], "replay-jit", "--replay", replay)).Dump;
        foreach (var (env, tag) in new (Dictionary<string, string>, string)[] { ([], "r2r"), (new() { ["DOTNET_TieredCompilation"] = "0" }, "r2r-fixed") })
        {
            var runs = await Task.WhenAll(new[] { 6, 27 }.Select(level => Play(game, env, $"{tag}-level{level}", RecordedRun(level))));
            AssertRecordedRun(6, runs[0].Dump, "from ReadyToRun " + Name(env));
            AssertRecordedRun(27, runs[1].Dump, "from ReadyToRun " + Name(env));
            string dump = (await Play(game, env, $"{tag}-replay", "--replay", replay)).Dump;
            Assert.True(jitted == dump, $"the survival replay from ReadyToRun {Name(env)} ended otherwise:\n{dump}");
        }
        Assert.Equal(score, (int)Run(jitted)["DataHolder"]!["survivalScore"]!);
    }
}
