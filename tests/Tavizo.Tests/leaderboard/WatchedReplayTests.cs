/*
 * Checks the board entry that a replay file may carry, from the file to what the player sees. One
 * test runs the desktop program headless on a saved run and looks for the name and score in its
 * console output and state dump. The other edits the entry inside a run's JSON and loads it with
 * Replay.Load. Both write into one temporary folder, deleted with the test object.
 */
using System.Text.Json.Nodes;
using Tavizo.Replays;

namespace Tavizo.Tests.Leaderboard;

/// <summary>A board's run played with <c>--replay</c>: its entry's name and score are said and shown.</summary>
[Collection(TestCollections.ProcessWide)]
public sealed class WatchedReplayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-watched-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private static Replay RunOf(Replay.BoardEntry? entry) => new()
    {
        Level = 1, StartFrame = 0, StartTime = 0, RandomState = 7, Settings = Replay.CaptureSettings(), Input = ["5 press MoveHeroLeft"], Frames = 90,
        Entry = entry,
    };

    [Fact]
    public void The_headless_replay_of_a_board_run_prints_and_dumps_the_name_and_score()
    {
        string file = Path.Join(dir, "run.replay.json"), dump = Path.Join(dir, "state.json");
        File.WriteAllBytes(file, RunOf(new Replay.BoardEntry("Ann Lee", 4210)).ToBytes());
        var output = new StringWriter();
        // Console.Out belongs to the whole process, so the old writer goes back in the finally
        // block even when the run throws or the exit code is wrong.
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Tavizo.Desktop.Program.Main(["--headless", "--replay", file, "--dump-state", dump]));
        }
        finally
        {
            Console.SetOut(old);
        }
        Assert.Contains("Ann Lee, score 4210", output.ToString());
        var texts = JsonNode.Parse(File.ReadAllText(dump))!["texts"]!;
        Assert.Equal("Ann Lee", (string?)texts["watchedName"]);
        Assert.Equal("4210", (string?)texts["watchedScore"]);
    }

    [Theory]
    [InlineData(null, null)]                                            // the player's own run: none
    [InlineData("{\"name\":\"Bo\",\"score\":12}", "Bo|12")]
    [InlineData("{\"name\":\"Bo\\u0007\\nBo\",\"score\":12}", "BoBo|12")] // control characters go
    [InlineData("{\"name\":\"Bo\",\"score\":-1}", "damaged")]
    [InlineData("{\"name\":7,\"score\":12}", "damaged")]
    [InlineData("\"Bo\"", "damaged")]
    public void A_replays_entry_is_read_and_checked(string? entry, string? expected)
    {
        // The entry is put in as raw JSON because a BoardEntry could not hold a number as its name
        // or be a bare string.
        var o = JsonNode.Parse(RunOf(null).ToBytes())!.AsObject();
        if (entry != null) o["entry"] = JsonNode.Parse(entry);
        string file = Path.Join(dir, "entry.replay.json");
        File.WriteAllText(file, o.ToJsonString());
        // Damage must throw rather than load as a run without an entry, and the message must name
        // the entry.
        if (expected == "damaged")
        {
            var e = Assert.Throws<ReplayException>(() => Replay.Load(file));
            Assert.Contains("entry", e.Message);
            return;
        }
        var read = Replay.Load(file).Entry;
        Assert.Equal(expected, read == null ? null : $"{read.Name}|{read.Score}");
    }
}
