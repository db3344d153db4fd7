using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tavizo.App;
using Tavizo.Backend.Http;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;
using Tavizo.Server;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>Survival scores through the real server, which replays each run in a checker process: the
/// bot's honest run enters the board with its run kept to watch, and every forgery is refused with the
/// board as it was; a busy pool answers 503, and a checker that hangs or dies costs only its own run.</summary>
[Collection(TestCollections.Game)]
public sealed class RunCheckTests : IDisposable
{
    private const string Board = "Survival";
    private readonly List<string> dirs = new();

    public void Dispose()
    {
        foreach (var d in dirs)
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }

    /// <summary>The bot's whole survival run, recorded in this process from the server's ticket, as the file the game keeps.</summary>
    private byte[] Record(RunTicket ticket)
    {
        string dir = Directory.CreateTempSubdirectory("tavizo-run-").FullName;
        dirs.Add(dir);
        try
        {
            var engine = GameSession.Create(new LaunchOptions { Level = LevelNumbers.Survival, Seed = 2, DataDir = dir, Autoplay = true, Headless = true });
            // The session starts with no ticket (as a fresh process does): the run is begun again with one.
            ReplayRecorder.NextSurvivalTicket = ticket;
            engine.LoadSceneNow(SceneIndex.Play);
            var host = new HeadlessHost(engine, KeyBindings.Buttons);
            Assert.True(host.RunUntil(() => ReplayFolder.List(dir).Count == 1, 3 * 3600), "the bot's survival run did not end");
            return File.ReadAllBytes(ReplayFolder.List(dir)[0]);
        }
        finally { ReplayRecorder.NextSurvivalTicket = null; }
    }

    /// <summary>The bot's survival run continued after the ad <paramref name="continues"/> times, each part from a
    /// ticket of its own, the ad's card closed a while after it showed (as a player's ad takes its time); the
    /// file the game keeps of its last part.</summary>
    private byte[] RecordContinued(HttpBackend client, int continues)
    {
        var tickets = Enumerable.Range(0, continues + 1).Select(_ => Ticket(client)).ToList();
        string dir = Directory.CreateTempSubdirectory("tavizo-run-").FullName;
        dirs.Add(dir);
        try
        {
            var engine = GameSession.Create(new LaunchOptions { Level = LevelNumbers.Survival, Seed = 2, DataDir = dir, Autoplay = true, Headless = true });
            // The test chooses at each end: the ad, or the exit.
            engine.FindLive<AutoPlayer>()!.playOn = false;
            ReplayRecorder.NextSurvivalTicket = tickets[0];
            engine.LoadSceneNow(SceneIndex.Play);
            var host = new HeadlessHost(engine, KeyBindings.Buttons);
            bool Pressable(string name) => DrawList.ButtonNamed(engine, name) != null;
            for (int part = 0; ; part++)
            {
                Assert.True(host.RunUntil(() => Pressable("ExitSurvivalGame"), 3 * 3600), $"part {part + 1} of the bot's run did not end");
                if (part == continues) break;
                Assert.True(Pressable("WatchSurvivalAd"), "no ad offered at the end of survival");
                ReplayRecorder.NextSurvivalTicket = tickets[part + 1];
                host.Press("WatchSurvivalAd");
                Assert.True(host.RunUntil(() => Pressable(Tavizo.Services.InHouseAdCard.CloseButtonName), 5), "no ad shown");
                host.RunSeconds(2.5f);
                host.Press(Tavizo.Services.InHouseAdCard.CloseButtonName);
                Assert.True(host.RunUntil(() => engine.SceneIndex == SceneIndex.Play && !LevelControl.gameOver, 30), "the run did not go on after the ad");
            }
            host.Press("ExitSurvivalGame");
            Assert.True(host.RunUntil(() => engine.SceneIndex == SceneIndex.Menu, 30));
            return File.ReadAllBytes(ReplayRecorder.LastSaved!);
        }
        finally { ReplayRecorder.NextSurvivalTicket = null; }
    }

    private static RunTicket Ticket(HttpBackend client)
    {
        var op = Done(client, client.RunChecks.StartRun(Board));
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        return op.Value!;
    }

    private static RunCheck Submit(HttpBackend client, int score, byte[] replay, string? what = null)
    {
        var op = Done(client, client.RunChecks.SubmitRun(Board, score, replay));
        Assert.True(op.Status == PendingOperation.Done, $"{what}: {op.Error}");
        return op.Value!;
    }

    private static async Task<string> Bearer(ServerFixture server, string email) =>
        (await server.Post("v1/auth/sign-in", new { email, password = "secret-1" })).Body.GetProperty("accessToken").GetString()!;

    private static int ScoreOf(byte[] replay) => (int)JsonNode.Parse(replay)!["survivalScore"]!;

    private static byte[] Doctored(byte[] replay, Action<JsonObject> change)
    {
        var o = JsonNode.Parse(replay)!.AsObject();
        change(o);
        return JsonSerializer.SerializeToUtf8Bytes(o);
    }

    private static JsonNode? BoardOf(HttpBackend client) => JsonSerializer.SerializeToNode(Read(client, "LeaderBoards", Board));

    /// <summary>Each forgery of an honest run: what it changes, how much it adds to the run's score, and what the refusal says.</summary>
    private static readonly (string What, Func<byte[], byte[]> Forge, int ScoreChange, string Reason)[] Forgeries =
    [
        ("a score the run did not make", r => r, 1, "the run scores"),
        ("a doctored input list", r => Doctored(r, o => o["input"] = new JsonArray(o["input"]!.AsArray().Take(o["input"]!.AsArray().Count / 2).Select(n => n!.DeepClone()).ToArray())), 0, "the run scores"),
        ("another seed than the ticket's", r => Doctored(r, o => o["random"] = "0123456789abcdef"), 0, "seed"),
        ("an old version's rules", r => Doctored(r, o => o["rules"] = "0"), 0, "version 0"),
        ("no ticket", r => Doctored(r, o => o.Remove("ticket")), 0, "no valid ticket"),
        ("an altered ticket", r => Doctored(r, o => o["ticket"] = (string)o["ticket"]! + "x"), 0, "no valid ticket"),
        ("more powers than the game holds", r => Doctored(r, o => o["settings"]!["nOilPower"] = 1000), 0, "damaged"),
        ("a sound volume the game has not", r => Doctored(r, o => o["settings"]!["soundVolume"] = 5), 0, "not from 0 to 1"),
        ("a map level", r => Doctored(r, o => o["level"] = 3), 0, "not a survival run"),
        ("a run cut before its end", r => Doctored(r, o =>
        {
            long half = (long)o["frames"]! / 2;
            o["frames"] = half;
            o["input"] = new JsonArray(o["input"]!.AsArray().Where(l => long.Parse(((string)l!).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) <= half).Select(n => n!.DeepClone()).ToArray());
        }), 0, "had not ended"),
        ("more frames than a run may hold", r => Doctored(r, o => o["frames"] = Tavizo.Server.Runs.RunRules.MaxFrames + 1), 0, "at most"),
        ("a truncated file", r => r[..(r.Length / 2)], 0, "damaged"),
        ("a file that is no replay", r => "{\"format\": \"something else\"}"u8.ToArray(), 0, "not a Tavizo replay"),
        ("a file that is no JSON", r => [0xff, 0xfe, 0x00, 0x01], 0, "damaged"),
        ("a huge file", r => Doctored(r, o => o["padding"] = new string('x', 1 << 20)), 0, "at most 1048576 bytes"),
    ];

    [Fact]
    public async Task An_honest_run_enters_the_board_with_its_run_kept_and_every_forgery_is_refused()
    {
        await using var server = await new ServerFixture { CheckRuns = true }.Start();
        var (ann, annId) = server.SignedUp("ann@example.org");
        var (bo, _) = server.SignedUp("bo@example.org");
        var run = Record(Ticket(ann));
        int score = ScoreOf(run);
        Assert.True(score > 0);

        foreach (var (what, forge, change, reason) in Forgeries)
        {
            var check = Submit(ann, score + change, forge(run), what);
            Assert.False(check.Accepted, what);
            Assert.True(check.Reason?.Contains(reason, StringComparison.Ordinal), $"{what}: {check.Reason}");
            Assert.Null(BoardOf(ann));
        }
        // Someone else's run: its ticket names Ann.
        Assert.Contains("another player's", Submit(bo, score, run).Reason);
        // The old path is closed: a score written as a field, a run's tag written by a client.
        string bearer = await Bearer(server, "ann@example.org");
        foreach (var (field, value) in new[] { ("Score", score.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("Replay", "0123") })
            Assert.Equal(403, (await server.Post("v1/tree/write", new { path = new[] { "LeaderBoards", Board, annId, field }, value }, bearer)).Status);
        Assert.Null(BoardOf(ann));

        // What is not the player's own in the run's settings is not taken from it: the run plays from a new game's.
        var untrusted = Doctored(run, o => o["settings"]!["zabosToLose"] = 1);
        Assert.Equal(new RunCheck(true, null), Submit(ann, score, untrusted));
        var entry = BoardOf(ann)![annId]!;
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)entry["Score"]);
        string tag = (string)entry["Replay"]!;
        // A ticket serves once.
        Assert.Contains("used", Submit(ann, score, untrusted).Reason);
        Assert.Equal(entry.ToJsonString(), BoardOf(ann)![annId]!.ToJsonString());

        // The kept run: by player for the game, by tag for anyone; the game's loader reads it, and it plays to the score.
        Reference(ann, "LeaderBoards", Board, annId, "Name").SetValue("Ann");
        ann.WaitIdle();
        var download = Done(bo, bo.RunChecks.DownloadRun(Board, annId));
        Assert.True(download.Status == PendingOperation.Done, download.Error);
        var file = JsonNode.Parse(download.Bytes)!;
        Assert.Equal(("Ann", score), ((string?)file["entry"]!["name"], (int)file["entry"]!["score"]!));
        var kept = Replay.Parse(download.Bytes!, "the kept run");
        Assert.Equal(10, (int)kept.Settings["zabosToLose"]!);
        Assert.Equal(new Replay.BoardEntry("Ann", score), kept.Entry);
        Assert.Equal(score, ReplayCheck.Run(kept).SurvivalScore);
        using var anyone = new HttpClient { BaseAddress = server.Host!.Address };
        Assert.Equal(download.Bytes, await anyone.GetByteArrayAsync($"v1/runs/{Board}/kept/{tag}"));
        Assert.Contains($"href=\"/v1/runs/{Board}/kept/{tag}\"", await anyone.GetStringAsync($"boards/{Board}"));
        Assert.Equal(PendingOperation.Failed, Done(ann, ann.RunChecks.DownloadRun(Board, "nobody")).Status);
    }

    /// <summary>A part of a continued run (0 its first), as the file holds it: the last part is the file itself.</summary>
    private static JsonObject Part(JsonObject run, int i) => i < run["before"]!.AsArray().Count ? run["before"]![i]!.AsObject() : run;

    private static byte[] Chain(byte[] replay, Action<JsonObject, JsonArray> change) => Doctored(replay, o => change(o, o["before"]!.AsArray()));

    private static JsonArray InputBefore(JsonObject part, string press) =>
        new(part["input"]!.AsArray().TakeWhile(l => !((string)l!).EndsWith(" press " + press, StringComparison.Ordinal)).Select(n => n!.DeepClone()).ToArray());

    /// <summary>Each forgery of an honest run continued twice: what it changes and what the refusal says.</summary>
    private static (string What, Func<byte[], byte[]> Forge, string Reason)[] ChainForgeries(string othersToken) =>
    [
        ("its middle part dropped", r => Chain(r, (_, before) => before.RemoveAt(1)), "the run"),
        ("its parts swapped", r => Chain(r, (_, before) => { var a = before[0]!.DeepClone(); before[0] = before[1]!.DeepClone(); before[1] = a; }), "not in the order"),
        ("a part on another player's ticket", r => Chain(r, (_, before) => before[1]!["ticket"] = othersToken), "another player's"),
        ("a part on the ticket of the part before", r => Chain(r, (_, before) => before[1]!["ticket"] = (string)before[0]!["ticket"]!), "seed"),
        ("a continue after a part that did not press it", r => Chain(r, (_, before) => before[0]!["input"] = InputBefore(before[0]!.AsObject(), "WatchSurvivalAd")), "did not end with the ad's continue"),
        ("more frames in its parts than a run may hold, though in none alone", r => Chain(r, (o, before) =>
            o["frames"] = Tavizo.Server.Runs.RunRules.MaxFrames + 1 - before.Sum(p => (long)p!["frames"]!)), "at most"),
        // From a new game the last part's monkeys come at another pace: the player's presses do not fit it.
        ("its last part alone", r => Doctored(r, o => o.Remove("before")), "could not be played"),
        ("its last part alone with the time survived before it", r => Doctored(r, o =>
        {
            o.Remove("before");
            o["settings"]!["survivalTime"] = 100000;
        }), "could not be played"),
        ("a chain in a chain", r => Chain(r, (_, before) => before[0]!["before"] = new JsonArray()), "parts of its own"),
    ];

    [Fact]
    public async Task A_run_continued_after_the_ad_enters_with_all_its_parts_and_a_forged_chain_is_refused()
    {
        await using var server = await new ServerFixture { CheckRuns = true }.Start();
        var (ann, annId) = server.SignedUp("ann@example.org");
        var (bo, _) = server.SignedUp("bo@example.org");
        var once = RecordContinued(ann, 1);
        var twice = RecordContinued(ann, 2);

        // The game's file of the last part carries the parts before it, each from a ticket of its own; the
        // score at its end is the whole run's.
        var kept = Replay.Parse(twice, "the run");
        Assert.Equal(2, kept.Before.Count);
        Assert.Equal(3, kept.Parts.Select(p => p.Ticket).Distinct().Count());
        Assert.All(kept.Parts.Skip(1), p => Assert.Equal(10, (int)p.Settings["zabosToLose"]!));
        Assert.True(kept.Parts[0].SurvivalScore < kept.Parts[1].SurvivalScore && kept.Parts[1].SurvivalScore < kept.SurvivalScore);
        int score = ScoreOf(twice);

        foreach (var (what, forge, reason) in ChainForgeries(Ticket(bo).Token))
        {
            var check = Submit(ann, score, forge(twice), what);
            Assert.False(check.Accepted, what);
            Assert.True(check.Reason?.Contains(reason, StringComparison.Ordinal), $"{what}: {check.Reason}");
            Assert.Null(BoardOf(ann));
        }

        Assert.Equal(new RunCheck(true, null), Submit(ann, ScoreOf(once), once));
        Assert.Equal(ScoreOf(once).ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)BoardOf(ann)![annId]!["Score"]);
        // Both its tickets are taken: neither the run again nor its first part alone.
        Assert.Contains("used", Submit(ann, ScoreOf(once), once).Reason);
        var firstAlone = JsonSerializer.SerializeToUtf8Bytes(JsonNode.Parse(once)!["before"]![0]);
        Assert.Contains("used", Submit(ann, ScoreOf(firstAlone), firstAlone).Reason);

        Assert.Equal(new RunCheck(true, null), Submit(ann, score, twice));
        var download = Done(ann, ann.RunChecks.DownloadRun(Board, annId));
        Assert.True(download.Status == PendingOperation.Done, download.Error);
        // The kept run is the chain as the server played it: its parts in order, each from the state it
        // started from, which plays each to its own score.
        var watched = Replay.Parse(download.Bytes!, "the kept run");
        Assert.Equal(3, watched.Parts.Count);
        Assert.Equal(kept.Parts.Select(p => p.Ticket), watched.Parts.Select(p => p.Ticket));
        Assert.Equal(score, ReplayCheck.Run(watched).SurvivalScore);
        Assert.Equal(kept.Parts[1].SurvivalScore, ReplayCheck.Run(watched.Before[1]).SurvivalScore);

        // The game's viewer (headless, as --replay runs it) plays the chain from its first part to the run's score.
        var viewer = GameSession.Create(new LaunchOptions { Level = LevelNumbers.Survival, Replay = watched, Seed = 1, DataDir = NewDir(), Headless = true });
        var host = new HeadlessHost(viewer, KeyBindings.Buttons) { Script = watched.WholeRunScript() };
        while (viewer.Frame < watched.EndFrame) host.Step();
        Assert.Equal(score, DataHolder.survivalScore);
        Assert.Equal(SceneIndex.Menu, viewer.SceneIndex);
    }

    [Fact]
    public async Task A_full_queue_answers_busy_and_a_checker_that_hangs_or_dies_costs_only_its_run()
    {
        await using var server = await new ServerFixture { CheckRuns = true, RunCheckWorkers = 1, RunCheckQueueLength = 0, RunCheckTime = TimeSpan.FromSeconds(3) }.Start();
        var (ann, _) = server.SignedUp("ann@example.org");
        var (bo, _) = server.SignedUp("bo@example.org");
        var run = Record(Ticket(ann));
        int score = ScoreOf(run);
        var boRun = Record(Ticket(bo));
        // Left on its end panel (the presses that leave it dropped) to the most frames a run may hold:
        // seconds of a checker's play, longer than this server lets a check take.
        var endless = Doctored(run, o =>
        {
            long end = (long)o["frames"]!;
            o["frames"] = Tavizo.Server.Runs.RunRules.MaxFrames;
            o["input"] = new JsonArray(o["input"]!.AsArray().Where(l => long.Parse(((string)l!).Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) < end - 120).Select(n => n!.DeepClone()).ToArray());
        });
        var checkers = server.Host!.Served.Checkers;

        var bearers = new Dictionary<string, string> { ["ann"] = await Bearer(server, "ann@example.org"), ["bo"] = await Bearer(server, "bo@example.org") };
        async Task<int> Busy(string who, byte[] replay)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"v1/runs/{Board}?score={ScoreOf(replay)}") { Content = new ByteArrayContent(replay) };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearers[who]);
            using var response = await server.Raw.SendAsync(request);
            Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
            return (int)response.StatusCode;
        }

        int Started(int? not = null)
        {
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(30))
            {
                if (checkers.ProcessIds is [var id] && id != not) return id;
                Thread.Sleep(20);
            }
            throw new TimeoutException("no checker started");
        }

        var hanging = Task.Run(() => Submit(ann, score, endless));
        int first = Started();
        // Nothing of the server's settings reaches what plays the players' runs.
        if (OperatingSystem.IsLinux())
            Assert.DoesNotContain(File.ReadAllText($"/proc/{first}/environ").Split('\0'),
                v => v.StartsWith("TAVIZO_", StringComparison.OrdinalIgnoreCase) && !v.StartsWith(Tavizo.Server.Runs.CheckWorker.ParentVariable + "=", StringComparison.Ordinal));
        // Past the queue another's run is told to come back; a player's second run waits for its first.
        Assert.Equal(503, await Busy("bo", boRun));
        Assert.Equal(429, await Busy("ann", run));
        Assert.Contains("within 3 s", (await hanging).Reason);

        var dying = Task.Run(() => Submit(ann, score, endless));
        Process.GetProcessById(Started(not: first)).Kill();
        Assert.Contains("stopped", (await dying).Reason);

        Assert.Null(BoardOf(ann));
        // A new checker takes the next runs. Its first run pays for its start (under a loaded machine that
        // may pass the limit): a run it refuses anyway warms it, then the honest ones go through.
        Assert.False(Submit(ann, score + 1, run).Accepted);
        Assert.True(Submit(ann, score, run).Accepted);
        Assert.True(Submit(bo, ScoreOf(boRun), boRun).Accepted);
    }

    [Fact]
    public async Task A_server_that_does_not_check_runs_gives_no_tickets_and_takes_scores_as_fields()
    {
        await using var server = await new ServerFixture().Start();
        var (ann, annId) = server.SignedUp("ann@example.org");
        var ticket = Done(ann, ann.RunChecks.StartRun(Board));
        Assert.Equal(PendingOperation.Failed, ticket.Status);
        Assert.Contains("does not check runs", ticket.Error);
        Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "LeaderBoards", Board, annId, "Score" }, value = "12" }, await Bearer(server, "ann@example.org"))).Status);
    }

    [SkippableFact]
    public Task Two_servers_over_one_database_check_alike() => ServersOverOnePostgresTests.OverOneDatabase(async (_, a, b) =>
    {
        using var onA = new HttpBackend(a.Address, NewDir());
        using var onB = new HttpBackend(b.Address, NewDir());
        Assert.Equal(PendingOperation.Done, Done(onA, onA.Auth.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Status);
        var signedIn = Done(onB, onB.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1"));
        Assert.Equal(PendingOperation.Done, signedIn.Status);

        // The ticket of one server, the run sent to the other, the ticket then used for both.
        var run = Record(Ticket(onA));
        Assert.True(Submit(onB, ScoreOf(run), run).Accepted);
        Assert.Contains("used", Submit(onA, ScoreOf(run), run).Reason);
        Assert.Equal(ScoreOf(run).ToString(System.Globalization.CultureInfo.InvariantCulture), (string?)BoardOf(onA)![signedIn.Value!.UserId]!["Score"]);
        await Task.CompletedTask;
    }, checkRuns: true);

    private string NewDir()
    {
        string dir = Directory.CreateTempSubdirectory("tavizo-client-").FullName;
        dirs.Add(dir);
        return dir;
    }
}
