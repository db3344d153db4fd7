using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Services;
using Tavizo.Tests.Services;
using static Tavizo.Tests.Services.CloudFixture;

namespace Tavizo.Tests.Leaderboard;

/// <summary>"Watch" in the leaderboard box of the real menu, over a server that keeps the entries' runs.</summary>
[Collection(TestCollections.Game)]
public sealed class WatchTests : IDisposable
{
    private const string Board = "LeaderBoards/Survival";
    private readonly MenuCloudFixture f = new();
    private readonly KeptRuns runs = new();
    private readonly List<string> watched = new();

    public WatchTests()
    {
        f.Backend.RunChecks = runs;
        f.Engine.WatchReplay = watched.Add;
    }

    public void Dispose() => f.Dispose();

    /// <summary>A short run as the server keeps it, with its entry unless <paramref name="name"/> is null.</summary>
    private static byte[] RunOf(string? name, int score, string rules = Replay.RulesVersion) => new Replay
    {
        Level = 27, StartFrame = 0, StartTime = 0, RandomState = 7, Settings = Replay.CaptureSettings(), Input = [], Frames = 60,
        Rules = rules, Entry = name == null ? null : new Replay.BoardEntry(name, score),
    }.ToBytes();

    /// <summary>Six entries: places 1 and 4 have a kept run; the others none, an over-long tag, a tag that is not text.</summary>
    private void SeedBoard()
    {
        string?[] tags = ["r0", null, new string('x', 65), "r3", null, null];
        object?[] odd = [null, null, null, null, null, 42];
        for (int i = 0; i < tags.Length; i++)
        {
            var entry = Entry($"P{i}", CloudText.Decimal(900 - i * 100));
            if (tags[i] != null) entry["Replay"] = tags[i];
            if (odd[i] != null) entry["Replay"] = odd[i];
            f.Cloud.Seed($"{Board}/p{i}", entry);
        }
        runs.Files["p0"] = RunOf("P0", 900);
        // Kept without its entry: the viewer is told the name and score the board shows.
        runs.Files["p3"] = RunOf(null, 0);
    }

    private void Open()
    {
        f.Player.SetPlayerScore(0);
        f.Press("LeaderboardOpen(Survival)");
        f.Run(0.2f);
        Assert.False(f.Shown("leadersLoading"));
    }

    private List<LeaderEntry> Rows() => f.Decoder.leadersEntries.Select(r => r.Require<LeaderEntry>()).ToList();

    private bool[] WatchShown() =>
        [.. f.Decoder.elements.topThreeWatch.Select(w => w.ActiveInHierarchy), .. Rows().Select(r => r.watchButton!.ActiveSelf)];

    private string[] TopNames() => [.. f.Decoder.elements.topThreeName.Select(t => t.Value)];

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]   // the embedded backend keeps no runs
    [InlineData(true, false)]   // a host that cannot play a replay
    public void Watch_shows_on_the_places_whose_run_is_kept_and_the_name_gives_it_room(bool server, bool viewer)
    {
        if (!server) f.Backend.RunChecks = null;
        if (!viewer) f.Engine.WatchReplay = null;
        SeedBoard();
        Open();

        bool on = server && viewer;
        Assert.Equal([on, false, false, on, false, false], WatchShown());
        Assert.Equal(["r0", null, null, "r3", null, null], f.Decoder.finalLeaders.Select(r => r.replayTag));
        // The row with "Watch" has a shorter name box and its score moved left; the row without keeps its room.
        var (with, without) = (Rows()[0], Rows()[1]);
        float Width(ScreenText t) => t.Object.Require<LayoutRect>().Size.X;
        float Right(ScreenText t) => t.Object.Require<LayoutRect>().AnchoredPosition.X + Width(t) / 2;
        if (on)
        {
            Assert.True(Width(with.playerName!) < Width(without.playerName!));
            Assert.True(Right(with.playerName!) < Right(with.scoreText!) - Width(with.scoreText!));
            var watch = with.watchButton!.Require<LayoutRect>();
            Assert.True(Right(with.scoreText!) < watch.AnchoredPosition.X - watch.Size.X / 2);
        }
        else Assert.Equal(Width(with.playerName!), Width(without.playerName!));
    }

    [Fact]
    public void Pressing_watch_downloads_the_run_spins_meanwhile_and_plays_it_with_the_name_and_score()
    {
        SeedBoard();
        Open();
        runs.Hold = true;
        f.Press("topThreeWatch[0]");
        f.Run(0.2f);
        Assert.Equal([("Survival", "p0")], runs.Downloads);
        Assert.True(f.Shown("topThreeWatch[0] spinner"));
        Assert.False(f.Shown("topThreeWatch[0] icon"));
        Assert.Empty(watched);
        // A second press while one downloads starts nothing.
        f.Press("leaderWatch");
        Assert.Single(runs.Downloads);

        runs.End(runs.Held!, "p0");
        f.Run(0.1f);
        var file = Assert.Single(watched);
        Assert.Equal(WatchedRuns.PathOf(f.DataDir), Path.GetDirectoryName(file));
        Assert.Equal(new Replay.BoardEntry("P0", 900), Replay.Load(file).Entry);
        Assert.False(f.Shown("topThreeWatch[0] spinner"));
        Assert.True(f.Shown("topThreeWatch[0] icon"));
        Assert.Empty(ReplayFolder.List(f.DataDir));

        // A row's "Watch"; then the first place again, from the folder without a second download.
        runs.Hold = false;
        f.Press("leaderWatch");
        f.Run(0.1f);
        f.Press("topThreeWatch[0]");
        f.Run(0.1f);
        Assert.Equal([("Survival", "p0"), ("Survival", "p3")], runs.Downloads);
        Assert.Equal(3, watched.Count);
        Assert.Equal(new Replay.BoardEntry("P3", 600), Replay.Load(watched[1]).Entry);
        Assert.Equal(file, watched[2]);
        Assert.False(f.Shown("leadersNotice"));
    }

    [Theory]
    [InlineData("none kept", "This run could not be downloaded.")]
    [InlineData("damaged", "This run's file is damaged.")]
    [InlineData("other rules", "This run was played by another\nversion of the game.")]
    public void A_run_that_cannot_be_watched_is_said_in_a_notice_and_the_box_stays_as_it_was(string fault, string said)
    {
        SeedBoard();
        switch (fault)
        {
            case "none kept": runs.Files.Remove("p0"); break;
            case "damaged": runs.Files["p0"] = runs.Files["p0"][..40]; break;
            default: runs.Files["p0"] = RunOf("P0", 900, rules: "0"); break;
        }
        Open();
        var names = TopNames();
        var shown = WatchShown();

        f.Press("topThreeWatch[0]");
        f.Run(0.1f);
        Assert.Empty(watched);
        Assert.True(f.Shown("leadersNotice"));
        Assert.Equal(said, f.Text("leadersNotice text"));
        Assert.True(f.Shown("leadersBox"));
        Assert.Equal(names, TopNames());
        Assert.Equal(shown, WatchShown());
        Assert.True(f.Shown("topThreeWatch[0] icon"));
        // Nothing unplayable is kept: the next press asks again.
        Assert.Empty(Directory.Exists(WatchedRuns.PathOf(f.DataDir)) ? Directory.GetFiles(WatchedRuns.PathOf(f.DataDir)) : []);
        f.Run(4);
        Assert.False(f.Shown("leadersNotice"));
        f.Press("topThreeWatch[0]");
        f.Run(0.1f);
        Assert.Equal(2, runs.Downloads.Count);
    }

    [Fact]
    public void The_folder_of_watched_runs_keeps_the_newest_few()
    {
        var start = DateTime.UtcNow.AddHours(-1);
        var saved = new List<string>();
        for (int i = 0; i < WatchedRuns.Kept + 2; i++)
        {
            saved.Add(WatchedRuns.Save(f.DataDir, "Survival", $"p{i}", "t", [1, 2, 3])!);
            File.SetLastWriteTimeUtc(saved[^1], start.AddMinutes(i));
        }
        Assert.Equal(saved.Skip(2).Order(), Directory.GetFiles(WatchedRuns.PathOf(f.DataDir)).Order());
        // A name on the board never becomes a path.
        string odd = WatchedRuns.Save(f.DataDir, "Survival", "../../x", "t", [1])!;
        Assert.Equal(WatchedRuns.PathOf(f.DataDir), Path.GetDirectoryName(odd));
    }
}
