/*
 * Plays whole survival runs through an online session and checks which ticket each run used and
 * what reached the fake server. Signing in makes the service fetch a ticket into
 * ReplayRecorder.NextSurvivalTicket; a survival run takes it, along with its seed, and the next
 * one is fetched during play. Opening the leaderboard is what sends the recorded run. The tests
 * queue tickets in FakeRunChecks first, then sign in, play and open the board, in that order.
 * Recorder and score are read through static members, so values needed later are copied before
 * play goes on.
 */
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;
using Tavizo.Services;
using static Tavizo.Tests.OnlineSession;

namespace Tavizo.Tests.Services;

/// <summary>
/// Survival tickets and checked scores through whole runs of the game, over the embedded store with a
/// stand-in for the server's checking of runs: the ticket is there before play is pressed, seeds the
/// run, and the run goes with its score to the server when the board is opened.
/// </summary>
[Collection(TestCollections.Game)]
public class RunTicketJourneyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own store. That
    /// is why they can all sign up the same address and expect to find no earlier scores.
    /// </summary>
    private readonly string cloudFolder = Directory.CreateTempSubdirectory("tavizo-checked-").FullName;
    private string StoreFile => Path.Join(cloudFolder, "shared.store");

    public void Dispose()
    {
        // Pooled connections keep the store file open after a session is disposed, which can stop
        // the folder from being deleted. A folder that still cannot be removed is left behind
        // rather than failing the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(cloudFolder, recursive: true); } catch (IOException) { }
    }

    private sealed class ManualClock : TimeProvider
    {
        /// <summary>
        /// Time stands still until a test adds to it, so the age of a ticket is exactly what was
        /// added.
        /// </summary>
        public DateTimeOffset Now = new(2026, 12, 31, 4, 0, 0, TimeSpan.Zero);
        /// <summary>
        /// Only the wall clock is replaced; timestamps and timers of the base class still follow
        /// real time.
        /// </summary>
        public override DateTimeOffset GetUtcNow() => Now;
    }

    private static ManualClock ClockOf(OnlineSession s)
    {
        // Call this before signing in, so that the first fetch is already timed by this clock and
        // not by the one the service started with.
        var clock = new ManualClock();
        s.Engine.Find(ServicesBuilder.ObjectName)!.Require<CheckedRuns>().Clock = clock;
        return clock;
    }

    [Fact]
    public void A_ticket_fetched_in_the_menu_seeds_the_survival_run_whose_replay_and_score_go_to_the_server()
    {
        var server = new FakeRunChecks();
        // Two are queued because one run uses up two fetches: its own ticket and the one fetched
        // while it is played.
        server.Tickets.Enqueue(new RunTicket("ticket-1", 0x5eed_0000_0001));
        server.Tickets.Enqueue(new RunTicket("ticket-2", 0x5eed_0000_0002));
        using var s = new OnlineSession(StoreFile, runChecks: server);
        s.Host.Run(30);
        Assert.Empty(server.TicketsAskedFor); // signed out

        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
        Assert.True(s.Host.RunUntil(() => ReplayRecorder.NextSurvivalTicket != null, 1));
        Assert.Equal("ticket-1", ReplayRecorder.NextSurvivalTicket!.Token);

        int score = s.SurvivalLeftAfter(170);
        var run = ReplayRecorder.Current!.LastSurvivalRun!;
        // Token, seed and score are compared together, so all three must belong to the same
        // recorded run.
        Assert.Equal(("ticket-1", 0x5eed_0000_0001UL, score), (run.Ticket, run.RandomState, run.SurvivalScore));
        // The run took its ticket, and the one for the run after it came during play.
        Assert.Equal(["Survival", "Survival"], server.TicketsAskedFor);
        Assert.Equal("ticket-2", ReplayRecorder.NextSurvivalTicket?.Token);

        s.OpenLeaderboard();
        var sent = Assert.Single(server.Sent);
        Assert.Equal(("Survival", score), (sent.Board, sent.Score));
        // The server gets the recorder's own bytes for the run, so a change in how a replay is
        // written shows on both sides alike.
        Assert.Equal(run.ToBytes(), sent.Replay);
        Assert.Equal(("1", "Zabo Keeper"), (s.Text("rankPlayerCard"), s.Text("topThreeName[0]")));
        Assert.False(s.Shown("leadersNotice"));
        // The game wrote the entry's fields; its score is the server's to write.
        var entry = Assert.IsAssignableFrom<IDictionary<string, object?>>(s.Tree($"LeaderBoards/Survival/{s.Player.GetPlayerID()}"));
        Assert.Equal("Zabo Keeper", entry["Name"]?.ToString());
        Assert.False(entry.ContainsKey("Score"));
    }

    [Fact]
    public void A_run_continued_after_the_ad_starts_its_part_from_the_ticket_fetched_meanwhile_and_goes_with_all_its_parts()
    {
        var server = new FakeRunChecks();
        // Each seed equals its ticket's number, so the seeds of the parts show below which ticket
        // started which part.
        foreach (var n in new[] { 1, 2, 3 }) server.Tickets.Enqueue(new RunTicket($"ticket-{n}", (ulong)n));
        using var s = new OnlineSession(StoreFile, runChecks: server);
        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
        Assert.True(s.Host.RunUntil(() => ReplayRecorder.NextSurvivalTicket != null, 1));
        s.Engine.FindLive<VornADs>()!.RunVornADs(["i", "b", "1000001", "rewardedVideo", "video", "zaboBanner"]);

        s.Script(() => s.Engine.SceneIndex == SceneIndex.Play, "press survivalPlay");
        void PlayUntilTheEnd()
        {
            // The bot keeps the run alive past 30 on the survival clock and is then removed; with
            // nobody playing, the run ends by itself and the exit button appears. With playOn off,
            // the choice at the end is left to the test.
            var bot = s.Engine.Create("bot").Add(new Tavizo.App.AutoPlayer { playOn = false });
            Assert.True(s.Host.RunUntil(() => DataHolder.survivalTime > 30, 900), "the bot did not last the time");
            s.Engine.Destroy(bot.Object);
            Assert.True(s.Host.RunUntil(() => DrawList.ButtonNamed(s.Engine, "ExitSurvivalGame") != null, 600), "survival did not end");
        }
        PlayUntilTheEnd();
        // Read before the run is continued, because the same static score goes on changing in the
        // second part.
        int first = DataHolder.survivalScore;
        // The run has ended but not been continued, so the second ticket is still waiting to be
        // taken.
        Assert.Equal("ticket-2", ReplayRecorder.NextSurvivalTicket?.Token);
        s.Script(() => DrawList.ButtonNamed(s.Engine, InHouseAdCard.CloseButtonName) != null, "press WatchSurvivalAd");
        // The scene index alone does not tell a continued run from an ended one, hence the check
        // of gameOver as well.
        s.Script(() => s.Engine.SceneIndex == SceneIndex.Play && !LevelControl.gameOver, "press " + InHouseAdCard.CloseButtonName);
        // The continued part took the ticket fetched during the first, and the next is fetched for what follows.
        Assert.True(s.Host.RunUntil(() => ReplayRecorder.NextSurvivalTicket?.Token == "ticket-3", 1));
        PlayUntilTheEnd();
        int score = DataHolder.survivalScore;
        // The two scores must differ, or the check of the sent score could not tell the whole run
        // from its first part.
        Assert.True(score > first);
        s.Script(() => s.MenuReady, "press ExitSurvivalGame");

        s.OpenLeaderboard();
        var sent = Assert.Single(server.Sent);
        Assert.Equal(score, sent.Score);
        // Parsed from the bytes that were sent, so the checks below see what the server would see.
        var run = Replay.Parse(sent.Replay);
        // Two parts, two tickets: ticket-3 was fetched during the second part but started nothing,
        // so it must not appear.
        Assert.Equal(["ticket-1", "ticket-2"], run.Parts.Select(p => p.Ticket));
        Assert.Equal([1UL, 2UL], run.Parts.Select(p => p.RandomState));
        // The earlier part keeps the score it ended with, while the score sent is the one at the
        // end of the whole run.
        Assert.Equal(first, run.Before[0].SurvivalScore);
        // Nothing pressed on the ad's card is input of the run.
        Assert.DoesNotContain(run.Parts.SelectMany(p => p.Input), l => l.Contains(InHouseAdCard.CloseButtonName, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_ticket_the_run_is_played_as_ever_and_its_score_is_not_claimed()
    {
        var server = new FakeRunChecks(); // every fetch fails, as offline
        using var s = new OnlineSession(StoreFile, runChecks: server);
        var clock = ClockOf(s);
        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
        // No ticket will ever arrive here, so the wait is for the request itself.
        Assert.True(s.Host.RunUntil(() => server.TicketsAskedFor.Count == 1, 1));

        int score = s.SurvivalLeftAfter(170);
        // The run is still recorded with its score; only the ticket is absent, and that is what
        // keeps it from being sent.
        Assert.Null(ReplayRecorder.Current!.LastSurvivalRun!.Ticket);
        Assert.Equal(score, ReplayRecorder.Current.LastSurvivalRun.SurvivalScore);
        // A failed fetch is tried again only after a while.
        Assert.Single(server.TicketsAskedFor);

        s.OpenLeaderboard();
        Assert.Empty(server.Sent);
        Assert.True(s.Shown("leadersNotice"));
        Assert.Equal("This run could not be checked", s.Text("leadersNotice text"));
        Assert.Equal("+15", s.Text("rankPlayerCard"));
        Assert.Null(s.Tree($"LeaderBoards/Survival/{s.Player.GetPlayerID()}/Score"));

        // The clock has not moved since the failed fetch, so this lands exactly on the end of the
        // wait, which must already allow a new try.
        clock.Now += CheckedRuns.RetryAfter;
        Assert.True(s.Host.RunUntil(() => server.TicketsAskedFor.Count == 2, 1));
    }

    [Fact]
    public void A_ticket_is_fetched_again_when_old_dropped_at_a_sign_out_and_never_fetched_for_a_map_level()
    {
        var server = new FakeRunChecks();
        // One ticket for the first sign-in, one to replace it when old, and one for the second
        // sign-in.
        foreach (var n in new[] { 1, 2, 3 }) server.Tickets.Enqueue(new RunTicket($"ticket-{n}", (ulong)n));
        using var s = new OnlineSession(StoreFile, runChecks: server);
        var clock = ClockOf(s);
        s.Script(() => s.SignedIn, SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
        Assert.True(s.Host.RunUntil(() => ReplayRecorder.NextSurvivalTicket != null, 1));

        // One minute short of the limit the ticket must stay. The minute added afterwards brings
        // its age to exactly TicketKeptFor, which already counts as old.
        clock.Now += CheckedRuns.TicketKeptFor - TimeSpan.FromMinutes(1);
        s.Host.Run(5);
        Assert.Equal("ticket-1", ReplayRecorder.NextSurvivalTicket?.Token);
        clock.Now += TimeSpan.FromMinutes(1);
        Assert.True(s.Host.RunUntil(() => ReplayRecorder.NextSurvivalTicket?.Token == "ticket-2", 1));

        s.Script(() => s.MenuReady && !s.Manager!.currentSignStatus, "press ProfileBoxOpen", "press logOut");
        Assert.Null(ReplayRecorder.NextSurvivalTicket);
        // Time to fetch while signed out; the count stays at the two requests made before.
        s.Host.Run(30);
        Assert.Equal(2, server.TicketsAskedFor.Count);

        s.Script(() => s.SignedIn, SignIn("keeper@example.com", "s3cret-pass"));
        Assert.True(s.Host.RunUntil(() => ReplayRecorder.NextSurvivalTicket?.Token == "ticket-3", 1));

        // A map level neither takes the survival ticket nor fetches one, even when it grows old meanwhile.
        s.Script(() => s.Engine.SceneIndex == SceneIndex.Map && s.Shown("levelsMap"), "press normalPlay");
        s.Script(() => s.Engine.SceneIndex == SceneIndex.Play, "press Level 1");
        Assert.Equal("ticket-3", ReplayRecorder.NextSurvivalTicket?.Token);
        // The old ticket is dropped without a replacement. The queue is empty by now, so the
        // missing ticket alone would not prove that nothing was asked for; the unchanged count
        // does.
        clock.Now += CheckedRuns.TicketKeptFor;
        s.Host.Run(120);
        Assert.Null(ReplayRecorder.NextSurvivalTicket);
        Assert.Equal(3, server.TicketsAskedFor.Count);
    }
}
