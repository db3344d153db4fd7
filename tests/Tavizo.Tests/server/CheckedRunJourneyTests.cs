using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tavizo.Backend.Http;
using Tavizo.Replays;
using Tavizo.Scenes;
using Tavizo.Services;
using static Tavizo.Tests.OnlineSession;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>
/// Checked survival runs from one end to the other: the game itself, headless, signed in to a real server
/// on loopback that replays every run in its checker processes. The game fetches its ticket, plays the run,
/// and its board's entry flow sends the run; the board then offers the kept run to watch, and the viewer
/// opens it with the player's name and score. A run the same game doctors is refused and the board stays.
/// </summary>
[Collection(TestCollections.Game)]
public sealed class CheckedRunJourneyTests
{
    private const string Board = "Survival";

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Steps the game until <paramref name="until"/> holds: the server's answers take wall time, not frames.</summary>
    private static void Until(OnlineSession s, Func<bool> until, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{what} by frame {s.Engine.Frame}");
            s.Host.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>The board's entry of <paramref name="player"/> as another player reads it from the server.</summary>
    private static Dictionary<string, string?> EntryOf(HttpBackend reader, string player)
    {
        var board = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read(reader, "LeaderBoards", Board));
        var entry = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(board[player]);
        return entry.ToDictionary(e => e.Key, e => e.Value?.ToString());
    }

    /// <summary>The replay viewer as "Watch" starts it (this program again with <c>--replay</c>), headless, to its
    /// end: what it printed and the state it ended in.</summary>
    private static (string Out, JsonElement State) View(string file)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Tavizo.Desktop.dll");
        string dump = Path.ChangeExtension(file, ".state.json");
        var info = Tavizo.Desktop.Host.ReplayViewer.StartInfo(file, "dotnet", program);
        info.ArgumentList.Add("--headless");
        // A folder of the test's own, not the player's.
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Join(Path.GetDirectoryName(file)!, "viewer"));
        info.ArgumentList.Add("--dump-state");
        info.ArgumentList.Add(dump);
        info.RedirectStandardOutput = info.RedirectStandardError = true;
        using var viewer = Process.Start(info)!;
        var output = viewer.StandardOutput.ReadToEndAsync();
        var errors = viewer.StandardError.ReadToEndAsync();
        if (!viewer.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            viewer.Kill(entireProcessTree: true);
            Assert.Fail("the replay viewer did not end within two minutes");
        }
        Assert.True(viewer.ExitCode == 0, $"the viewer ended with {viewer.ExitCode}: {errors.Result}");
        using var json = JsonDocument.Parse(File.ReadAllText(dump));
        return (output.Result, json.RootElement.Clone());
    }

    [Fact]
    public async Task The_games_own_run_enters_the_servers_board_is_watched_from_it_and_a_doctored_one_is_refused()
    {
        await using var server = await new ServerFixture { CheckRuns = true }.Start();
        var (reader, _) = server.SignedUp("reader@example.org");
        using var s = new OnlineSession(server.Host!.Address);
        var traces = new List<string>();
        var watched = new List<string>();
        s.Engine.Trace = traces.Add;
        s.Engine.WatchReplay = watched.Add;

        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
        string me = s.Player.GetPlayerID();
        Until(s, () => ReplayRecorder.NextSurvivalTicket != null, "no survival ticket came from the server");
        var ticket = ReplayRecorder.NextSurvivalTicket!;

        // The bot keeps the piles long enough for a score the board takes (above 15), then the monkeys end the run.
        int score = s.SurvivalLeftAfter(170);
        Assert.InRange(score, 16, 8640);
        var run = ReplayRecorder.Current!.LastSurvivalRun!;
        Assert.Equal((ticket.Token, ticket.Seed, score), (run.Ticket, run.RandomState, run.SurvivalScore));

        // The board's opening sends the run; the server replays it, and the entry is the game's with its run kept.
        s.OpenLeaderboard();
        Assert.False(s.Shown("leadersNotice"), string.Join("\n", traces));
        Assert.Equal(("1", "Zabo Keeper", Decimal(score)), (s.Text("rankPlayerCard"), s.Text("topThreeName[0]"), s.Text("topThreeScore[0]")));
        var entry = EntryOf(reader, me);
        Assert.Equal(("Zabo Keeper", Decimal(score)), (entry["Name"], entry["Score"]));
        Assert.False(string.IsNullOrEmpty(entry["Replay"]), "the entry has no kept run");
        s.Script(() => !s.Shown("leadersBox"), "press exitLeaders");

        // Opened again, the board has the run's tag: "Watch" on the first place downloads the kept run through the server.
        s.OpenLeaderboard();
        Assert.True(s.Shown("topThreeWatch[0]"), "no Watch on the first place");
        s.Script(() => watched.Count == 1, "press topThreeWatch[0]");
        var kept = Replay.Load(watched[0]);
        Assert.Equal(new Replay.BoardEntry("Zabo Keeper", score), kept.Entry);
        Assert.Equal((run.Ticket, run.Frames), (kept.Ticket, kept.Frames));
        Assert.Equal(run.Input, kept.Input);
        var (printed, state) = View(watched[0]);
        Assert.Contains($"the board's run of Zabo Keeper, score {Decimal(score)}", printed);
        var texts = state.GetProperty("texts");
        Assert.Equal(("Zabo Keeper", Decimal(score)), (texts.GetProperty(WatchedRunBanner.NameText).GetString(), texts.GetProperty(WatchedRunBanner.ScoreText).GetString()));
        Assert.Equal(score, state.GetProperty("DataHolder").GetProperty("survivalScore").GetInt32());
        s.Script(() => !s.Shown("leadersBox"), "press exitLeaders");

        // A second run on the next ticket, sent by the same game with a score it did not make: the server
        // replays it to its own score and refuses it, the game says so, and the board keeps the first run.
        Until(s, () => ReplayRecorder.NextSurvivalTicket != null, "no second ticket came from the server");
        int second = s.SurvivalLeftAfter(20);
        var honest = ReplayRecorder.Current!.LastSurvivalRun!;
        Assert.NotEqual(run.Ticket, honest.Ticket);
        var doctored = Replay.Parse(honest.ToBytes(), "the doctored run");
        doctored.SurvivalScore = Math.Max(second, score) + 100;
        s.Engine.Find(ServicesBuilder.ObjectName)!.Require<CheckedRuns>().LastRun = () => doctored;
        s.Player.SetPlayerScore(doctored.SurvivalScore);
        traces.Clear();
        s.OpenLeaderboard();
        Until(s, () => s.Shown("leadersNotice"), "the refusal was not said");
        Assert.Equal("This run could not be checked", s.Text("leadersNotice text"));
        Assert.Contains(traces, t => t.Contains("could not be checked", StringComparison.Ordinal) && t.Contains("the run scores", StringComparison.Ordinal));
        Assert.Equal(("Zabo Keeper", Decimal(score)), (s.Text("topThreeName[0]"), s.Text("topThreeScore[0]")));
        var after = EntryOf(reader, me);
        Assert.Equal((Decimal(score), entry["Replay"]), (after["Score"], after["Replay"]));
    }
    /// <summary>
    /// Survival continued after a rewarded ad goes on with the time survived so far, and its score counts
    /// both parts: the game sends the parts together, each from a ticket of its own, and the server plays
    /// them one after another from a new game's state, as the game carried them across the ad.
    /// </summary>
    [Fact]
    public async Task A_survival_run_continued_after_a_rewarded_ad_enters_the_board_with_the_time_of_both_parts()
    {
        await using var server = await new ServerFixture { CheckRuns = true }.Start();
        using var s = new OnlineSession(server.Host!.Address);
        var traces = new List<string>();
        s.Engine.Trace = traces.Add;
        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
        Until(s, () => ReplayRecorder.NextSurvivalTicket != null, "no survival ticket came from the server");

        s.Script(() => s.Engine.SceneIndex == SceneIndex.Play, "press survivalPlay");
        var bot = s.Engine.Create("bot").Add(new Tavizo.App.AutoPlayer { playOn = false });
        Assert.True(s.Host.RunUntil(() => Tavizo.Game.DataHolder.survivalTime > 100, 900), "the bot did not last the time");
        s.Engine.Destroy(bot.Object);
        Assert.True(s.Host.RunUntil(() => Pressable(s, "WatchSurvivalAd"), 600), "no ad offered at the end of survival");
        float before = Tavizo.Game.DataHolder.survivalTime;
        // The continuation's ticket is fetched while the first part is played.
        Until(s, () => ReplayRecorder.NextSurvivalTicket != null, "no ticket for the continuation");
        s.Script(() => Pressable(s, InHouseAdCard.CloseButtonName), "press WatchSurvivalAd");
        s.Script(() => s.Engine.SceneIndex == SceneIndex.Play && Tavizo.Game.DataHolder.survivalTime > before, "press " + InHouseAdCard.CloseButtonName);
        Assert.True(s.Host.RunUntil(() => Pressable(s, "ExitSurvivalGame"), 900), "the continued run did not end");
        int score = Tavizo.Game.DataHolder.survivalScore;
        Assert.True(score > (int)(before / 10), "the continued run's score does not count the time before the ad");
        s.Script(() => s.MenuReady, "press ExitSurvivalGame");

        s.OpenLeaderboard();
        Assert.False(s.Shown("leadersNotice"), string.Join("\n", traces));
        Assert.Equal(("1", Decimal(score)), (s.Text("rankPlayerCard"), s.Text("topThreeScore[0]")));
    }

    private static bool Pressable(OnlineSession s, string button) => Tavizo.Platform.DrawList.ButtonNamed(s.Engine, button) != null;

    /// <summary>A balancer in the client for two servers: a survival ticket from the first, the run sent to the
    /// second, its kept run downloaded from the first again, and every other request to each in turn.</summary>
    private sealed class Split(Uri first, Uri second) : DelegatingHandler(new SocketsHttpHandler())
    {
        private int next;
        public readonly List<string> Runs = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            base.SendAsync(Route(request), cancellationToken);

        protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken) =>
            base.Send(Route(request), cancellationToken);

        private HttpRequestMessage Route(HttpRequestMessage request)
        {
            string path = request.RequestUri!.AbsolutePath;
            bool run = path.StartsWith("/v1/runs/", StringComparison.Ordinal);
            var to = run ? (request.Method == HttpMethod.Post && !path.EndsWith("/tickets", StringComparison.Ordinal) ? second : first)
                : Interlocked.Increment(ref next) % 2 == 0 ? first : second;
            if (run) lock (Runs) Runs.Add($"{request.Method} {path} -> {(to == first ? "first" : "second")}");
            request.RequestUri = new UriBuilder(request.RequestUri) { Host = to.Host, Port = to.Port }.Uri;
            return request;
        }
    }

    [SkippableFact]
    public Task Over_two_servers_on_one_database_the_games_run_is_ticketed_by_one_checked_by_the_other_and_watched_through_the_first() =>
        ServersOverOnePostgresTests.OverOneDatabase(async (_, a, b) =>
        {
            var balancer = new Split(a.Address, b.Address);
            using var s = new OnlineSession(dir => new HttpBackend(a.Address, dir, null, null, balancer));
            var traces = new List<string>();
            var watched = new List<string>();
            s.Engine.Trace = traces.Add;
            s.Engine.WatchReplay = watched.Add;
            s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
            Until(s, () => ReplayRecorder.NextSurvivalTicket != null, "no survival ticket came from the first server");

            int score = s.SurvivalLeftAfter(170);
            s.OpenLeaderboard();
            Assert.False(s.Shown("leadersNotice"), string.Join("\n", traces));
            Assert.Equal(("1", Decimal(score)), (s.Text("rankPlayerCard"), s.Text("topThreeScore[0]")));
            s.Script(() => !s.Shown("leadersBox"), "press exitLeaders");
            s.OpenLeaderboard();
            s.Script(() => watched.Count == 1, "press topThreeWatch[0]");
            Assert.Equal(new Replay.BoardEntry("Zabo Keeper", score), Replay.Load(watched[0]).Entry);
            string me = s.Player.GetPlayerID();
            Assert.Equal(
                ["POST /v1/runs/Survival/tickets -> first", "POST /v1/runs/Survival -> second", $"GET /v1/runs/Survival/{me} -> first"],
                balancer.Runs.Distinct());
            await Task.CompletedTask;
        }, checkRuns: true);
}
