using System.Reflection;
using System.Runtime.Loader;
using System.Text.Json.Nodes;
using Tavizo.App;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;

namespace Tavizo.Tests.Replays;

/// <summary>Runs the bot played in the whole game, headless with its painters and backend, recorded once for the class.</summary>
public sealed class RecordedRuns : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-recorded-").FullName;

    public Replay MapLevel { get; }
    public Replay Survival { get; }
    /// <summary>A player's run of level 1, paused with both volumes changed, then left for the map from the pause.</summary>
    public Replay Paused { get; }

    public RecordedRuns()
    {
        MapLevel = Record(3, seed: 3);
        Survival = Record(LevelNumbers.Survival, seed: 5);
        Paused = RecordPaused();
    }

    private static Replay RecordPaused()
    {
        using var play = new PlayFixture(1, seed: 11);
        play.Host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "app", "runs", "moves.txt")));
        play.Host.Run(1000);
        play.Host.Script = null;
        play.Host.Key("P");
        play.Host.Step();
        foreach (var press in new[] { "MusicVolumeDown", "EffectsVolumeUp", "EffectsVolumeDown", "PauseMap" })
        {
            play.Host.Run(30);
            play.Host.Press(press);
            play.Host.Step();
        }
        Assert.True(play.Host.RunUntil(() => play.Engine.SceneIndex == SceneIndex.Map, 3));
        return Replay.Load(ReplayRecorder.LastSaved!);
    }

    private Replay Record(int level, int seed)
    {
        string folder = Directory.CreateDirectory(Path.Combine(dir, $"level-{level}")).FullName;
        var engine = GameSession.Create(new LaunchOptions { Level = level, Seed = seed, DataDir = folder, Autoplay = true, Headless = true });
        var host = new HeadlessHost(engine, KeyBindings.Buttons);
        Assert.True(host.RunUntil(() => ReplayFolder.List(folder).Count == 1, 3 * 3600), $"the bot's run of level {level} did not end");
        ReplayRecorder.Detach();
        return Replay.Load(ReplayFolder.List(folder)[0]);
    }

    public void Dispose() => Directory.Delete(dir, recursive: true);
}

[Collection(TestCollections.Game)]
public sealed class RulesOnlyCheckTests(RecordedRuns runs) : IClassFixture<RecordedRuns>
{
    /// <summary>The replay played by the whole game, as its replay viewer plays it headless: the game's outcome and state dump.</summary>
    private static (ReplayCheck.Outcome Outcome, string Dump) InTheGame(Replay replay)
    {
        string scratch = Directory.CreateTempSubdirectory("tavizo-viewer-").FullName;
        try
        {
            using var unflushed = AtomicFile.ScratchFolder(scratch);
            var engine = GameSession.Create(new LaunchOptions { DataDir = scratch, Level = replay.Level, Seed = 1, Headless = true, Replay = replay });
            var host = new HeadlessHost(engine, KeyBindings.Buttons) { Script = replay.Script() };
            // Read as the play scene goes, where the recorder read the run's result, or at the last frame.
            (ReplayCheck.Outcome, string)? ended = null;
            (ReplayCheck.Outcome, string) Now() =>
                (new(engine.Frame - replay.StartFrame, DataHolder.survivalScore, engine.FindLive<InGameMenu>()?.stars ?? 0, LevelControl.gameOver),
                    StateDump.ToJson(engine));
            engine.SceneLoading += _ => ended ??= Now();
            while (ended == null && engine.Frame < replay.EndFrame) host.Step();
            return ended ?? Now();
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The dump without what belongs to the game's services object (the player's data, the ad service):
    /// a run of the rules alone has a stand-in there.</summary>
    private static string RulesPart(string dump)
    {
        var o = JsonNode.Parse(dump)!.AsObject();
        o.Remove("player");
        o.Remove("VornADs");
        return o.ToJsonString();
    }

    public static TheoryData<string> Runs => new() { "map level", "survival", "paused" };

    private Replay Run(string which) => which switch { "survival" => runs.Survival, "paused" => runs.Paused, _ => runs.MapLevel };

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheRulesAlonePlayARecordedRunAsTheGameDoes(string which)
    {
        var replay = Run(which);
        // The runs are worth checking: a map level won with stars, a survival run with a score, a pause with its volumes pressed.
        Assert.True(which switch { "survival" => replay.SurvivalScore > 0, "paused" => replay.Input.Any(l => l.EndsWith("press EffectsVolumeUp", StringComparison.Ordinal)), _ => replay.Stars > 0 },
            $"the {which} run is not what it should be");

        var (game, gameDump) = InTheGame(replay);
        var outcome = ReplayCheck.Run(replay, out string dump);
        Assert.Equal(game, outcome);
        Assert.Equal((replay.Frames, replay.SurvivalScore, replay.Stars), (outcome.Frames, outcome.SurvivalScore, outcome.Stars));
        Assert.Equal(which != "paused", outcome.GameOver);
        Assert.Equal(RulesPart(gameDump), RulesPart(dump));
    }

    [Fact]
    public void ACheckWritesNoFile()
    {
        // The check may not even make a scratch folder: nothing appears under the temporary folder or the working one.
        static HashSet<string> Listed(string folder) => Directory.EnumerateFileSystemEntries(folder).ToHashSet();
        string temp = Path.GetTempPath(), work = Environment.CurrentDirectory;
        var (tempBefore, workBefore) = (Listed(temp), Listed(work));
        ReplayCheck.Run(runs.MapLevel);
        // Other tests write to the temporary folder meanwhile, but never a check's scratch folder.
        Assert.DoesNotContain(Listed(temp).Except(tempBefore), e => Path.GetFileName(e).StartsWith("tavizo-check-", StringComparison.Ordinal));
        Assert.Equal(workBefore, Listed(work));
    }

    /// <summary>Loads the rules library alone: any assembly of ours it asks for beside itself is noted, and none is given.</summary>
    private sealed class RulesOnly : AssemblyLoadContext
    {
        public readonly List<string> Asked = [];

        public RulesOnly() : base("rules-only", isCollectible: true) { }

        protected override Assembly? Load(AssemblyName name)
        {
            if (name.Name == "Tavizo.Rules") return LoadFromAssemblyPath(typeof(Engine).Assembly.Location);
            if (name.Name!.StartsWith("Tavizo", StringComparison.Ordinal))
            {
                Asked.Add(name.Name);
                throw new FileNotFoundException($"a check with the rules alone asked for {name.Name}");
            }
            return null; // the runtime's own
        }
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void TheRulesLibraryAloneChecksARun(string which)
    {
        var replay = Run(which);
        var context = new RulesOnly();
        try
        {
            var rules = context.LoadFromAssemblyName(new AssemblyName("Tavizo.Rules"));
            Assert.NotSame(typeof(Engine).Assembly, rules);
            var parsed = rules.GetType("Tavizo.Replays.Replay")!.GetMethod("Parse")!.Invoke(null, [replay.ToBytes(), "the replay"]);
            var check = rules.GetType("Tavizo.Replays.ReplayCheck")!;
            object?[] args = [parsed, null];
            var outcome = check.GetMethods().Single(m => m.Name == "Run" && m.GetParameters().Length == 2).Invoke(null, args)!;
            object Field(string name) => outcome.GetType().GetProperty(name)!.GetValue(outcome)!;

            Assert.Empty(context.Asked);
            Assert.Equal(["Tavizo.Rules"], context.Assemblies.Select(a => a.GetName().Name!));
            var here = ReplayCheck.Run(replay, out string dump);
            Assert.Equal((here.Frames, here.SurvivalScore, here.Stars, here.GameOver),
                ((long)Field("Frames"), (int)Field("SurvivalScore"), (int)Field("Stars"), (bool)Field("GameOver")));
            Assert.Equal(RulesPart(dump), RulesPart((string)args[1]!));
        }
        finally
        {
            context.Unload();
        }
    }
}
