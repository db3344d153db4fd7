using System.Text.Json.Nodes;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Services;
using static Tavizo.Tests.Services.CloudFixture;

namespace Tavizo.Tests.Services;

/// <summary>The board's entry flow over a backend that checks survival runs: the score goes to the
/// server with the run that made it, and only what the server takes is shown as entered.</summary>
[Collection(TestCollections.Game)]
public class CheckedEntryTests
{
    private static CloudFixture Board(FakeRunChecks server, Replay? lastRun, int entries = 5)
    {
        var f = new CloudFixture();
        f.AnswerTheMenu(15, 50);
        f.Services.Require<CloudBackend>().RunChecks = server;
        f.Services.Require<CheckedRuns>().LastRun = () => lastRun;
        for (int i = 0; i < entries; i++) f.Cloud.Seed($"LeaderBoards/Survival/p{i:D2}", Entry($"P{i}", CloudText.Decimal(1000 - i)));
        return f;
    }

    private static Replay Run(int level, int score, string? ticket) => new()
    {
        Level = level, StartFrame = 40, StartTime = 1, RandomState = 77, Settings = new JsonObject(), Input = ["5 press MoveLeft"],
        Frames = 9000, SurvivalScore = score, Ticket = ticket,
    };

    private static void Open(CloudFixture f, int score)
    {
        f.Decoder.LeadersBoxOpen("Survival", score);
        Assert.True(f.RunUntil(() => !f.Board.leadersLoading!.ActiveSelf));
        f.Cloud.WaitIdle();
    }

    private static string[] Writes(CloudFixture f) => f.Cloud.Writes.Where(w => w.StartsWith("LeaderBoards", StringComparison.Ordinal)).ToArray();

    public static TheoryData<string, bool, bool> Outcomes => new()
    {
        // what happens, whether the run is sent, whether the entry is made
        { "accepted", true, true },
        { "refused", true, false },
        { "unreachable", true, false },
        { "no run", false, false },
        { "a map level's run", false, false },
        { "a run of another score", false, false },
        { "a run without a ticket", false, false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_score_enters_only_with_the_run_the_server_takes(string what, bool sent, bool entered)
    {
        var server = new FakeRunChecks
        {
            Answer = what switch { "refused" => new RunCheck(false, "the replay gives 12"), "unreachable" => null, _ => new RunCheck(true, null) },
        };
        var run = what switch
        {
            "no run" => null,
            "a map level's run" => Run(3, 0, "t1"),
            "a run of another score" => Run(LevelNumbers.Survival, 41, "t1"),
            "a run without a ticket" => Run(LevelNumbers.Survival, 40, null),
            _ => Run(LevelNumbers.Survival, 40, "t1"),
        };
        using var f = Board(server, run);
        Open(f, 40);

        if (sent)
        {
            var (board, score, bytes) = Assert.Single(server.Sent);
            Assert.Equal(("Survival", 40), (board, score));
            Assert.Equal(run!.ToBytes(), bytes);
        }
        else Assert.Empty(server.Sent);
        // The entry's fields go as ever; its score only ever comes from the server.
        Assert.Equal(["Name = Me", "AvatarURL = ", "AvatarID = 0"], Writes(f).Select(w => w["LeaderBoards/Survival/me/".Length..]));
        Assert.Equal(entered, f.Decoder.finalLeaders.Any(r => r.LeaderID == "me"));
        Assert.Equal(entered ? "6" : "+15", f.Board.rankPlayerCard!.Value);
        Assert.Equal(!entered, f.Board.notice!.Object.ActiveSelf);
        if (!entered) Assert.Equal("This run could not be checked", f.Board.notice.text!.Value);
        // A server that cannot be reached: as after a failed read, the refresh is offered and nothing drawn.
        Assert.Equal(what == "unreachable", f.Board.leadersRefresh!.ActiveSelf);
        Assert.Equal(what == "unreachable" ? 0 : 5 + (entered ? 1 : 0), f.Decoder.finalLeaders.Count);
    }

    [Fact]
    public void A_refused_run_leaves_the_players_standing_entry_as_it_was_and_a_standing_score_is_not_sent_again()
    {
        var server = new FakeRunChecks { Answer = new RunCheck(false, "ticket used") };
        using var f = Board(server, Run(LevelNumbers.Survival, 40, "t1"));
        f.Cloud.Seed("LeaderBoards/Survival/me", Entry("Me", "1001"));
        Open(f, 40);
        Assert.Single(server.Sent);
        Assert.Equal(1001, f.Decoder.finalLeaders.Single(r => r.LeaderID == "me").LeaderScore);
        Assert.Equal("1", f.Board.rankPlayerCard!.Value);
        Assert.Equal("1001", f.Cloud.At("LeaderBoards/Survival/me/Score"));
        Assert.True(f.Board.notice!.Object.ActiveSelf);

        // The board holds the player at the score being entered: nothing to check, the fields are refreshed.
        using var g = Board(server, null);
        g.Cloud.Seed("LeaderBoards/Survival/me", Entry("Old", "40"));
        Open(g, 40);
        Assert.Single(server.Sent);
        Assert.False(g.Board.notice!.Object.ActiveSelf);
        Assert.Equal("Me", g.Cloud.At("LeaderBoards/Survival/me/Name"));
        Assert.Equal("6", g.Board.rankPlayerCard!.Value);
    }

    [Fact]
    public void A_check_answered_after_the_box_was_opened_again_draws_nothing()
    {
        var server = new FakeRunChecks { Hold = true };
        using var f = Board(server, Run(LevelNumbers.Survival, 40, "t1"));
        f.Decoder.LeadersBoxOpen("Survival", 40);
        Assert.True(f.RunUntil(() => server.Sent.Count == 1));
        Assert.True(f.Board.leadersLoading!.ActiveSelf);
        // The server holds the fields of an entry without a score apart from its board.
        f.Cloud.Seed("LeaderBoards/Survival/me", null);

        // Opened again at a score that does not enter: the late acceptance must not add the entry.
        f.Decoder.LeadersBoxOpen("Survival", 3);
        Assert.True(f.RunUntil(() => !f.Board.leadersLoading!.ActiveSelf));
        server.Release();
        f.RunSeconds(0.1f);
        Assert.DoesNotContain(f.Decoder.finalLeaders, r => r.LeaderID == "me");
        Assert.Equal(5, f.Decoder.finalLeaders.Count);
    }
}
