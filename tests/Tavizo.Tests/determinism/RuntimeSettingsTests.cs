using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Tavizo.Tests.Determinism;

/// <summary>
/// A run ends the same under every way the runtime may compile the rules: the game, started as a process of
/// its own under each setting, plays the recorded runs and a bot's whole survival run again and writes
/// the same state. (A ReadyToRun build is not among them: publishing one takes a minute.)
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
    ];

    private static string Name(Dictionary<string, string> env) => string.Join(" ", env.Select(e => $"{e.Key}={e.Value}"));

    private async Task<(string Dump, string Errors)> Game(Dictionary<string, string> env, string tag, params string[] args)
    {
        string dump = Path.Combine(dir, tag + ".json");
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = dir,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll"));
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

    [Fact]
    public async Task EveryRuntimeSettingEndsTheRunsAlike()
    {
        // A whole survival run of the perfect bot, recorded under the default settings.
        await Game([], "bot", "--autoplay", "--seed", "5", "--level", "27", "--frames", "60000");
        string replay = Directory.GetFiles(Path.Combine(dir, "bot-data", "replays"), "*-level27*").Single();
        int score = (int)JsonNode.Parse(File.ReadAllText(replay))!["survivalScore"]!;
        Assert.True(score > 0, "the bot's survival run scored");

        var runs = Settings.SelectMany((env, i) => new[] { 6, 27 }.Select(level => (env, level, task: Game(env, $"level{level}-{i}",
            "--seed", "11", "--level", level.ToString(CultureInfo.InvariantCulture), "--frames", "4000", "--script", Path.Combine(Runs, "moves.txt")))))
            .ToList();
        var replays = Settings.Select((env, i) => (env, task: Game(env, $"replay-{i}", "--replay", replay))).ToList();
        await Task.WhenAll(runs.Select(r => r.task).Concat(replays.Select(r => r.task)));

        foreach (var (env, level, task) in runs)
        {
            var expected = JsonNode.Parse(File.ReadAllText(Path.Combine(Runs, $"level{level}-seed11.json")));
            string dump = (await task).Dump;
            Assert.True(JsonNode.DeepEquals(expected, Run(dump)), $"level {level} under {Name(env)} ended otherwise:\n{dump}");
        }
        string first = (await replays[0].task).Dump;
        Assert.Equal(score, (int)Run(first)["DataHolder"]!["survivalScore"]!);
        foreach (var (env, task) in replays)
        {
            string dump = (await task).Dump;
            Assert.True(first == dump, $"the survival replay under {Name(env)} ended otherwise than under {Name(Settings[0])}:\n{dump}");
        }
    }
}
