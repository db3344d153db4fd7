using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tavizo.App;
using Tavizo.Backend.Store;
using Tavizo.Server;
using Tavizo.Tests.Backend;

namespace Tavizo.Tests.Server;

/// <summary>A crowd of players sending to one board at once: after each round the board read through
/// any server is the best 50 by the game's order, each with the fields last acknowledged.</summary>
public class BoardCrowdTests
{
    private const int Players = 200;

    /// <summary>Five rounds of rising scores, all players re-sending each round so that most entries
    /// of a round fall off the board in the next and come back later; then a round of ties.</summary>
    private static async Task Rounds(IReadOnlyList<Uri> servers)
    {
        using var crowd = await BoardCrowd.SignUp(servers, Players);
        var random = new Random(25);
        for (int round = 1; round <= 5; round++)
        {
            // No two equal: what the board keeps does not depend on which write came first.
            var places = Enumerable.Range(0, Players).OrderBy(_ => random.Next()).ToArray();
            await crowd.Send(crowd.Players.Select(p => (p, BoardCrowd.Entry(p, round, 1000 * round + places[p.Index]))));
            await crowd.Holds(crowd.Best(), $"after round {round}");
        }

        // Everyone sends the score it has again, and a third of the players off the board send the
        // board's lowest score: an equal score ranks after the entry that had it first, so the board
        // keeps its entries, with their new fields.
        var board = crowd.Best();
        int lowest = board.Values.Min(e => int.Parse(e["Score"], CultureInfo.InvariantCulture));
        int Had(BoardCrowd.Player p) => int.Parse(crowd.Sent[p.Id]["Score"], CultureInfo.InvariantCulture);
        var sends = crowd.Players.Select(p => (p, BoardCrowd.Entry(p, 6, board.ContainsKey(p.Id) || p.Index % 3 != 0 ? Had(p) : lowest))).ToList();
        var expected = sends.Where(s => board.ContainsKey(s.p.Id)).ToDictionary(s => s.p.Id, s => s.Item2);
        Assert.Contains(sends, s => !board.ContainsKey(s.p.Id) && s.Item2["Score"] == lowest.ToString(CultureInfo.InvariantCulture));
        await crowd.Send(sends);
        await crowd.Holds(expected, "after the round of ties");
    }

    [SkippableFact]
    public async Task Two_servers_over_one_postgres_database_keep_one_board_under_a_crowd()
    {
        // Each server a pool of its own, as server processes have, and a small one: the database's
        // connections are shared with other tests.
        string connection = new Npgsql.NpgsqlConnectionStringBuilder(TestPostgres.NewSchema(out string schema)) { MaxPoolSize = 20 }.ToString();
        string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
        var dirs = new[] { Directory.CreateTempSubdirectory("tavizo-crowd-a-").FullName, Directory.CreateTempSubdirectory("tavizo-crowd-b-").FullName };
        try
        {
            foreach (var d in dirs)
                File.WriteAllText(Path.Join(d, GameSettings.FileName), $$"""{ "PostgresConnection": {{System.Text.Json.JsonSerializer.Serialize(
                    new Npgsql.NpgsqlConnectionStringBuilder(connection) { ApplicationName = Path.GetFileName(d) }.ToString())}} }""");
            await using var a = await ServerHost.StartAsync(Options(dirs[0], key));
            await using var b = await ServerHost.StartAsync(Options(dirs[1], key));
            await Rounds(new[] { a.Address, b.Address });
        }
        finally
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
            foreach (var d in dirs)
                try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task One_server_over_its_sqlite_file_keeps_the_board_under_a_crowd()
    {
        await using var fixture = await new ServerFixture { HashQueueLength = 1000 }.Start();
        await Rounds(new[] { fixture.Host!.Address });
    }

    /// <summary>The write and the trim are one transaction: a server killed while a crowd writes
    /// leaves no board over its size, and the next server goes on from what was committed.</summary>
    [SkippableFact]
    public async Task A_server_killed_amid_a_crowd_leaves_no_board_over_its_size()
    {
        Skip.If(OperatingSystem.IsWindows(), "SIGKILL is a POSIX signal");
        string dir = Directory.CreateTempSubdirectory("tavizo-crowd-killed-").FullName;
        try
        {
            BoardCrowd crowd;
            await using (var first = await ServerHost.StartAsync(Options(dir, null)))
                crowd = await BoardCrowd.SignUp(new[] { first.Address }, 120);
            using (crowd)
            {
                for (int kill = 1; kill <= 2; kill++)
                {
                    using var server = StartProcess(dir, out var address);
                    using var stop = new CancellationTokenSource();
                    var writing = crowd.Players.Select(p => Task.Run(async () =>
                    {
                        for (int score = 100 * kill + p.Index; !stop.IsCancellationRequested; score += 1000)
                            foreach (var field in new[] { "Name", "Score", "AvatarID" })
                                try { await crowd.Write(address, p, field, field switch { "Name" => $"p{p.Index}", "Score" => (score % 8000).ToString(CultureInfo.InvariantCulture), _ => "1" }); }
                                catch (HttpRequestException) { return; }
                    })).ToArray();
                    // Killed once the board is full and the crowd still writing to it.
                    for (var until = DateTime.UtcNow.AddSeconds(30); ScoredEntries(dir) < BoardCrowd.Size && DateTime.UtcNow < until;) await Task.Delay(50);
                    await Task.Delay(300);
                    server.Kill();
                    await server.WaitForExitAsync();
                    stop.Cancel();
                    await Task.WhenAll(writing);
                    Assert.InRange(ScoredEntries(dir), BoardCrowd.Size, BoardCrowd.Size);
                }
            }

            // The next server takes every write again, from where the killed one left the board.
            await using var next = await ServerHost.StartAsync(Options(dir, null));
            using var after = await BoardCrowd.SignUp(new[] { next.Address }, 0);
            var players = crowd.Players;
            after.Players.AddRange(players);
            await after.Send(players.Select(p => (p, BoardCrowd.Entry(p, 9, 8000 + p.Index))));
            await after.Holds(after.Best(), "after the killed servers");
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    private static ServerOptions Options(string dir, string? key) => new()
    {
        DataDir = dir,
        Port = 0,
        SigningKey = key,
        PasswordMemoryKiB = StoreFixture.CheapHashKiB,
        // The crowd writes its scores as clients did before the server checked runs.
        CheckRuns = false,
        AttemptsPerAddress = 100_000,
        AttemptsPerAccount = 100_000,
        // The crowd signs up all at once.
        HashQueueLength = 1000,
    };

    /// <summary>The entries with a score on the board, read from the store file itself.</summary>
    private static int ScoredEntries(string dir)
    {
        var store = new StoreFile(Path.Join(dir, StoreFile.DefaultFileName));
        using var c = store.Open();
        return TreeRows.Read(c, "LeaderBoards/" + BoardCrowd.Board).Where(r => r.Relative.EndsWith("/Score", StringComparison.Ordinal)).Select(r => r.Relative.Split('/')[0]).Distinct().Count();
    }

    private static Process StartProcess(string dir, out Uri address)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Join(AppContext.BaseDirectory, "Tavizo.Server.dll"));
        foreach (var a in new[] { "--data-dir", dir, "--port", "0", "--CheckRuns", "false" }) start.ArgumentList.Add(a);
        var server = Process.Start(start)!;
        string? line = server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
        var found = Regex.Match(line ?? "", @"at (http://127\.0\.0\.1:\d+/)");
        if (!found.Success)
        {
            server.Kill();
            Assert.Fail($"the server did not say where it serves: {line}");
        }
        address = new Uri(found.Groups[1].Value);
        return server;
    }
}
