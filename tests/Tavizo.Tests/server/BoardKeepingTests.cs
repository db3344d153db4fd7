using System.Globalization;
using Tavizo.Backend.Store;
using Tavizo.Server;
using Tavizo.Tests.Backend;

namespace Tavizo.Tests.Server;

/// <summary>What the server keeps of an entry while it is off its board, and how a board is put
/// right or a write turned away when the store cannot take it.</summary>
public class BoardKeepingTests
{
    private static async Task Send(BoardCrowd crowd, Uri server, BoardCrowd.Player p, params (string? Field, string? Value)[] writes)
    {
        foreach (var (field, value) in writes) Assert.Equal(204, await crowd.Write(server, p, field, value));
    }

    [Fact]
    public async Task An_entry_off_the_board_keeps_the_fields_acknowledged_until_its_player_removes_it()
    {
        await using var fixture = await new ServerFixture().Start();
        var server = fixture.Host!.Address;
        using var crowd = await BoardCrowd.SignUp(new[] { server }, BoardCrowd.Size + 1);
        var x = crowd.Players[^1];
        await Send(crowd, server, x, ("Name", "X on the board"), ("Score", "10"), ("AvatarID", "3"));
        // The others push X off; its name, written while off the board, comes with the score that brings it back.
        foreach (var p in crowd.Players.Take(BoardCrowd.Size)) await Send(crowd, server, p, ("Name", $"P{p.Index}"), ("Score", (100 + p.Index).ToString(CultureInfo.InvariantCulture)));
        Assert.DoesNotContain(x.Id, (await crowd.Read(server)).Keys);
        await Send(crowd, server, x, ("Name", "X is back"), ("Score", "500"));
        var board = await crowd.Read(server);
        Assert.Equal(BoardCrowd.Size, board.Count);
        Assert.Equal(new Dictionary<string, string> { ["Name"] = "X is back", ["Score"] = "500", ["AvatarID"] = "3" }, board[x.Id]);

        // Removed by its player, on the board or off it, nothing of the entry comes back.
        await Send(crowd, server, x, (null, null));
        await Send(crowd, server, x, ("Score", "600"));
        Assert.Equal(new Dictionary<string, string> { ["Score"] = "600" }, (await crowd.Read(server))[x.Id]);
    }

    [Fact]
    public async Task A_board_left_over_its_size_or_with_entries_without_a_score_is_put_right_at_its_next_write()
    {
        await using var fixture = await new ServerFixture().Start();
        var server = fixture.Host!.Address;
        using var crowd = await BoardCrowd.SignUp(new[] { server }, 2);
        var (low, stub) = (crowd.Players[0], crowd.Players[1]);
        // As servers from before left boards: 51 entries with a score, one without, one whose score does not read.
        using (var c = new StoreFile(Path.Join(fixture.DataDir, StoreFile.DefaultFileName)).Open())
        {
            string board = "LeaderBoards/" + BoardCrowd.Board;
            for (int i = 0; i <= BoardCrowd.Size; i++) TreeRows.Write(c, $"{board}/old{i:00}/Score", (100 + i).ToString(CultureInfo.InvariantCulture));
            TreeRows.Write(c, $"{board}/{stub.Id}/Name", "Stub");
            TreeRows.Write(c, $"{board}/bad/Score", "many");
        }
        await Send(crowd, server, low, ("Score", "1"));
        var read = await crowd.Read(server);
        Assert.Equal(Enumerable.Range(1, BoardCrowd.Size).Select(i => $"old{i:00}").ToHashSet(), read.Keys.ToHashSet());
        // The entry without a score went aside, and comes back with the score that brings it onto the board.
        await Send(crowd, server, stub, ("Score", "999"));
        Assert.Equal("Stub", (await crowd.Read(server))[stub.Id]["Name"]);
    }

    [SkippableFact]
    public async Task A_write_that_waits_too_long_for_its_board_is_answered_503_with_a_time_to_come_back()
    {
        string connection = TestPostgres.NewSchema(out string schema);
        string dir = Directory.CreateTempSubdirectory("tavizo-board-busy-").FullName;
        try
        {
            File.WriteAllText(Path.Join(dir, global::Tavizo.App.GameSettings.FileName), $$"""{ "PostgresConnection": {{System.Text.Json.JsonSerializer.Serialize(connection)}} }""");
            await using var host = await ServerHost.StartAsync(new ServerOptions { DataDir = dir, Port = 0, PasswordMemoryKiB = StoreFixture.CheapHashKiB, CheckRuns = false });
            using var crowd = await BoardCrowd.SignUp(new[] { host.Address }, 1);
            var store = new PostgresStore(connection);
            // Another process holds the board's lock and does not let go.
            using var holder = store.Open();
            using var held = holder.BeginTransaction();
            Sql.Execute(holder, held, store.Dialect.WriteLock!, ("@key", "LeaderBoards/" + BoardCrowd.Board));

            using var http = new HttpClient();
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(host.Address, "v1/tree/write"))
            {
                Content = System.Net.Http.Json.JsonContent.Create(new { path = new[] { "LeaderBoards", BoardCrowd.Board, crowd.Players[0].Id, "Score" }, value = "5" }),
            };
            request.Headers.Authorization = new("Bearer", crowd.Players[0].Token);
            using var answer = await http.SendAsync(request);
            Assert.Equal(503, (int)answer.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(StoreBusyException.RetryAfterSeconds), answer.Headers.RetryAfter?.Delta);

            held.Rollback();
            Assert.Equal(204, await crowd.Write(host.Address, crowd.Players[0], "Score", "5"));
        }
        finally
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
