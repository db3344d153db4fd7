using System.Globalization;
using Tavizo.Backend.Store;
using Tavizo.Server.Board;
using Tavizo.Server.Rules;

namespace Tavizo.Tests.Server;

/// <summary>The run kept for an entry stands as long as the entry stands with the score the run made:
/// replaced by the player's next checked run, gone with a score written otherwise, with the entry
/// trimmed off the board, removed, or its account erased; and its ticket serves once.</summary>
public sealed class KeptRunTests : IDisposable
{
    private const string Board = "Survival";
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-kept-").FullName;
    private readonly StoreFile store;
    private readonly BoardKeeper boards;

    public KeptRunTests()
    {
        store = new StoreFile(Path.Join(dir, StoreFile.DefaultFileName));
        store.Prepare();
        boards = new BoardKeeper(store);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(dir, recursive: true);
    }

    private static CheckedRun Run(int score, string tag, string runId) => new(score, tag, [1, 2, 3], [new CheckedRun.Ticket(runId, long.MaxValue)]);

    private Task Write(string player, string field, string? text) => boards.WriteAsync(Board, player, [TreeAccess.Boards, Board, player, field], text);

    /// <summary>The kept runs' tags by player, and the "Replay" fields of the board's entries by player.</summary>
    private (Dictionary<string, string> Kept, Dictionary<string, string> Fields) Read()
    {
        using var c = store.Open();
        using var t = c.BeginTransaction();
        var kept = KeptRunRows.Tags(c, t, Board);
        var fields = TreeRows.Read(c, $"{TreeAccess.Boards}/{Board}", t).Where(r => r.Relative.EndsWith("/Replay", StringComparison.Ordinal))
            .ToDictionary(r => r.Relative.Split('/')[0], r => r.Value);
        return (kept, fields);
    }

    [Fact]
    public async Task A_kept_run_goes_with_the_score_it_made()
    {
        await boards.WriteCheckedAsync(Board, "ann", Run(40, "aaaa", "r1"));
        await boards.WriteCheckedAsync(Board, "bo", Run(30, "bbbb", "r2"));
        Assert.Equal(new Dictionary<string, string> { ["ann"] = "aaaa", ["bo"] = "bbbb" }, Read().Kept);
        Assert.Equal(Read().Kept, Read().Fields);
        Assert.Equal("aaaa", boards.Ranked(Board)[0].replayTag);

        // The next checked run replaces the one before; a ticket serves once, and its refusal writes nothing.
        await boards.WriteCheckedAsync(Board, "ann", Run(20, "cccc", "r3"));
        await Assert.ThrowsAsync<TicketUsedException>(() => boards.WriteCheckedAsync(Board, "ann", Run(90, "dddd", "r3")));
        Assert.Equal("cccc", Read().Kept["ann"]);
        Assert.Equal(20, boards.Ranked(Board).Single(e => e.LeaderID == "ann").LeaderScore);

        // A score written otherwise (a server that did not check runs) is not the kept run's: both go.
        await Write("bo", "Score", "35");
        Assert.DoesNotContain("bo", Read().Kept.Keys);
        Assert.DoesNotContain("bo", Read().Fields.Keys);
        // The player's own removal of the entry takes its run too.
        await boards.WriteAsync(Board, "ann", [TreeAccess.Boards, Board, "ann"], null);
        Assert.Empty(Read().Kept);
    }

    [Fact]
    public async Task A_run_trimmed_off_the_board_or_of_an_erased_account_is_not_kept()
    {
        await boards.WriteCheckedAsync(Board, "low", Run(1, "1111", "r1"));
        await boards.WriteCheckedAsync(Board, "gone", Run(500, "2222", "r2"));
        for (int i = 0; i < BoardKeeper.Size; i++) await Write($"p{i:00}", "Score", (100 + i).ToString(CultureInfo.InvariantCulture));
        // "low" was trimmed: its run goes, and its tag is not kept aside to come back with a later score.
        Assert.Equal(new Dictionary<string, string> { ["gone"] = "2222" }, Read().Kept);
        await Write("low", "Score", "900");
        Assert.DoesNotContain("low", Read().Fields.Keys);

        using (var c = store.Open()) AccountErasure.Erase(c, "gone");
        Assert.Empty(Read().Kept);
    }
}
