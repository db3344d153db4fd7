/*
 * Checks replays from recording to playback: that a run played again ends in the same state, that
 * damaged files are refused, that the parts of a continued run keep their order and bound, and
 * that the folder drops old runs. The playback tests record a session, take RunState() when its
 * play scene goes, and compare it with what Watch() gets from the saved file. The other tests
 * build replays by hand or damage the text of a good one.
 */
using System.Text.Json.Nodes;
using Tavizo.App;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;

namespace Tavizo.Tests.Replays;

/// <summary>
/// These tests swap Console.Error and read the static ReplayRecorder.LastSaved, both shared by the
/// whole process, so they must not run beside others that use them.
/// </summary>
[Collection(TestCollections.ProcessWide)]
public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-replays-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The game state when a run's play scene goes: the shared state of every class, the clock.
    /// The ad service's readiness is the session's, not the run's: a replay's ads load afresh.</summary>
    private static string RunState(Engine engine)
    {
        var state = JsonNode.Parse(StateDump.ToJson(engine))!.AsObject();
        // The parts describing the screen and the session are dropped, since they may differ
        // although the run is the same. What is left is compared as text.
        foreach (var part in new[] { "buttons", "texts", "inputs", "player", "VornADs" }) state.Remove(part);
        return state.ToJsonString();
    }

    /// <summary>Plays a replay as --replay does, on a data folder of its own; the state when its run ends.</summary>
    private static string Watch(string file)
    {
        var replay = Replay.Load(file);
        string scratch = Directory.CreateTempSubdirectory("tavizo-watch-").FullName;
        // The seed differs from those of the recorded sessions (4 and 11), so a matching end has
        // to come from the replay's own random state and input.
        var engine = GameSession.Create(new LaunchOptions { Replay = replay, Level = replay.Level, DataDir = scratch, Seed = 1 });
        string? end = null;
        // Only the first scene change counts, because the state has to be taken before the next
        // scene alters it. If none comes before the replay's last frame, the state at that frame
        // is returned instead.
        engine.SceneLoading += _ => end ??= RunState(engine);
        var host = new HeadlessHost(engine, KeyBindings.Buttons) { Script = replay.Script() };
        while (engine.Frame < replay.EndFrame) host.Step();
        Directory.Delete(scratch, recursive: true);
        Assert.Empty(ReplayFolder.List(scratch));
        return end ?? RunState(engine);
    }

    [Fact]
    public void ARunPlayedByTheBotThroughTheMenusIsPlayedAgainExactly()
    {
        // Through the boot, the menu and the map, so that the run starts deep in the session's frames.
        var engine = GameSession.Create(new LaunchOptions { DataDir = dir, Seed = 4, Autoplay = true, StartAtMenu = true });
        var ends = new List<string>();
        // While SceneLoading is raised, SceneIndex still names the scene being left, so this
        // catches the end of each run and passes over the boot, the menu and the map.
        engine.SceneLoading += _ => { if (engine.SceneIndex == SceneIndex.Play) ends.Add(RunState(engine)); };
        var host = new HeadlessHost(engine, KeyBindings.Buttons);
        Assert.True(host.RunUntil(() => ends.Count == 2, 600), "the bot did not finish two runs");

        var files = ReplayFolder.List(dir);
        Assert.Equal(2, files.Count);
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 200, 64 * 1024));
        // The two lists run in opposite directions: ends is oldest first, the folder newest first,
        // so the indexes are crossed.
        Assert.Equal(ends[1], Watch(files[0])); // newest first
        Assert.Equal(ends[0], Watch(files[1]));
    }

    [Fact]
    public void APausedRunWithItsVolumesAndItsLeavingIsPlayedAgainExactly()
    {
        string end;
        using (var play = new PlayFixture(1, seed: 11))
        {
            play.Host.Script = InputScript.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "app", "runs", "moves.txt")));
            play.Host.Run(1000);
            // The script is taken away here, so that from now on the input comes from the calls
            // below alone.
            play.Host.Script = null;
            play.Host.Key("P");
            play.Host.Step();
            // The volume buttons are pressed while the game is paused, with 30 frames before each
            // press, so that the replay has to reproduce input and waiting time within a pause as
            // well.
            foreach (var press in new[] { "MusicVolumeDown", "EffectsVolumeUp", "PauseResume" })
            {
                play.Host.Run(30);
                play.Host.Press(press);
                play.Host.Step();
            }
            play.Host.Run(400);
            play.Host.Key("Escape");
            play.Host.Step();
            end = "";
            // The empty string marks that nothing has been taken yet, so later scene changes leave
            // the first state alone. It has to be captured before Watch(), which sets up another
            // session over the same static game state.
            play.Engine.SceneLoading += _ => end = end.Length == 0 ? RunState(play.Engine) : end;
            play.Host.Press("PauseMap");
            Assert.True(play.Host.RunUntil(() => play.Engine.SceneIndex == SceneIndex.Map, 3));
            Assert.Equal(ReplayFolder.List(play.DataDir)[0], ReplayRecorder.LastSaved);
            Assert.Equal(end, Watch(ReplayRecorder.LastSaved!));
        }
    }

    /// <summary>
    /// A row is either the whole content of the bad file, or REPLACE: with a piece of the good
    /// replay and what to put in its place, or MISSING, for which no file is written at all.
    /// </summary>
    [Theory]
    [InlineData("{\"format\":\"tavizo-replay\",\"version\":1,\"level\":")]            // cut short
    [InlineData("{\"format\":\"other\",\"version\":1}")]
    [InlineData("{\"format\":\"tavizo-replay\",\"version\":2}")]
    [InlineData("REPLACE:\"frames\":3874:\"frames\":\"many\"")]
    [InlineData("REPLACE:\"random\":\"6e73e372e2338acb\":\"random\":\"zz\"")]
    [InlineData("REPLACE:\"input\":[:\"input\":[\"12 fly away\",")]
    [InlineData("REPLACE:\"input\":[:\"input\":[\"999999 press MoveHeroLeft\",")]
    [InlineData("REPLACE:\"currentLevel\":1:\"currentLevel\":\"x\"")]
    [InlineData("MISSING")]
    public void ADamagedReplayIsRefusedWithExitCodeFour(string content)
    {
        // A good replay to damage: a short run of level 1.
        Assert.Equal(0, Tavizo.Desktop.Program.Main(["--headless", "--data-dir", dir, "--seed", "4", "--level", "1", "--autoplay", "--frames", "3900"]));
        string good = File.ReadAllText(ReplayFolder.List(dir).Last());
        string file = Path.Combine(dir, "bad.replay.json");
        if (content.StartsWith("REPLACE:", StringComparison.Ordinal))
        {
            var parts = content["REPLACE:".Length..].Split(':', 2);
            // Finds the colon between the old and the new piece. For "frames":3874:"frames":"many"
            // the first split leaves 3874:"frames":"many", and the colon at index 4 ends the old
            // value. If the value is a quoted string, the search starts at its closing quote, so a
            // colon inside it would not count.
            int split = parts[1].IndexOf(':', parts[1].StartsWith('"') ? parts[1].IndexOf('"', 1) : 0);
            string from = parts[0] + ":" + parts[1][..split], to = parts[1][(split + 1)..];
            // Without this, a piece that is not in the recording would leave the replay undamaged.
            // The rows hold exact values of this seeded run, so a change to the game that alters
            // them shows up here and the rows need new values.
            Assert.Contains(from, good);
            File.WriteAllText(file, good.Replace(from, to));
        }
        else if (content != "MISSING") File.WriteAllText(file, content);

        var error = new StringWriter();
        // The error output belongs to the whole process, so it is put back in a finally block even
        // if the assertion fails.
        var old = Console.Error;
        Console.SetError(error);
        try
        {
            Assert.Equal(4, Tavizo.Desktop.Program.Main(["--headless", "--replay", file]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("replay", error.ToString());
    }

    [Fact]
    public void AContinuedRunsPartsAreReadInOrderUpToTheirBoundAndADamagedPartIsNamed()
    {
        // Each part's random state is its start frame plus 1, so a single part can be found in the
        // written text: the part starting at 100 has 101, which is 65 in hexadecimal.
        Replay Part(long start, IReadOnlyList<Replay>? before = null) => new()
        {
            Level = Tavizo.Game.LevelNumbers.Survival, StartFrame = start, StartTime = start / 60.0, RandomState = (ulong)start + 1,
            Settings = new System.Text.Json.Nodes.JsonObject(), Input = ["3 press MoveHeroLeft"], Frames = 10, Before = before ?? [],
        };
        // One fewer than the bound, because the run itself counts as the last part: Parts lists
        // the earlier ones first and then the run.
        var earlier = Enumerable.Range(0, Replay.MaxParts - 1).Select(i => Part(100L * i)).ToList();
        var run = Replay.Parse(Part(100L * earlier.Count, earlier).ToBytes());
        Assert.Equal(Replay.MaxParts, run.Parts.Count);
        Assert.Equal(Enumerable.Range(0, Replay.MaxParts).Select(i => 100L * i), run.Parts.Select(p => p.StartFrame));
        Assert.Equal(["3 press MoveHeroLeft"], run.Before[7].Input);

        // One more earlier part makes MaxParts + 1 in all. Writing such a replay succeeds; it is
        // Parse that refuses it.
        var tooMany = Part(100L * Replay.MaxParts, [.. earlier, Part(100L * earlier.Count)]).ToBytes();
        Assert.Contains($"more than {Replay.MaxParts} parts", Assert.Throws<ReplayException>(() => Replay.Parse(tooMany)).Message);
        var damaged = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(Part(200, [Part(0), Part(100)]).ToBytes())
            .Replace("\"random\":\"0000000000000065\"", "\"random\":\"zz\"", StringComparison.Ordinal));
        // Parts are numbered from 1 in the message, so the damaged one starting at 100 is part 2.
        Assert.Contains("part 2: its random state is damaged", Assert.Throws<ReplayException>(() => Replay.Parse(damaged)).Message);
    }

    [Fact]
    public void TheTwentyNewestAndTheBestSurvivalRunAreKept()
    {
        // The minute sets the recording time, which goes into the file name, so the tests decide
        // which run is newer without waiting.
        Replay Run(int level, int score, int minute) => new()
        {
            Level = level, StartFrame = 10, StartTime = 0.5, RandomState = 99, Settings = new JsonObject(), Input = ["3 key Left"],
            Frames = 100, SurvivalScore = score, Recorded = new DateTime(2026, 12, 1, 10, minute, 0, DateTimeKind.Utc),
        };
        ReplayFolder.Save(dir, Run(27, 300, 0));  // the best survival run, and the oldest
        ReplayFolder.Save(dir, Run(27, 100, 1));
        for (int i = 0; i < 24; i++) ReplayFolder.Save(dir, Run(3, 0, 2 + i));
        var kept = ReplayFolder.List(dir).Select(Path.GetFileName).ToList();
        // Of 26 saved runs, the 20 newest are those of minutes 6 to 25. The survival run of minute
        // 0 stays as the 21st for its score of 300, while the one with 100 goes, together with the
        // four oldest runs of level 3.
        Assert.Equal(21, kept.Count);
        Assert.Contains("20261201-100000-000-level27.replay.json", kept);
        Assert.DoesNotContain("20261201-100100-000-level27.replay.json", kept);
        Assert.Equal("20261201-102500-000-level3.replay.json", kept[0]);
    }
}
