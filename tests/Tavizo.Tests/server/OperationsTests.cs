/*
 * Runs real servers through ServerFixture and checks what they show an operator. Requests are made
 * over HTTP, then the effects are read from another side: captured log lines, a metrics listener
 * and a collector, rows of the store, or the output of the operator's commands. Settings such as
 * the log provider, the collector's address and the sweep interval are given to the fixture before
 * it starts. The command tests go through the Operator helpers, which call the command runner in
 * this process with the server's options.
 */
using System.Diagnostics.Metrics;
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Tavizo.App;
using Tavizo.Backend.Store;
using Tavizo.Server.Operations;
using Tavizo.Tests.Backend;

namespace Tavizo.Tests.Server;

/// <summary>What an operator watches a running server by: its probes, its log lines, its metrics, its
/// timer that sweeps the store, and the status command.</summary>
public sealed class OperationsTests
{
    private static string Token(System.Text.Json.JsonElement body, string name) => body.GetProperty(name).GetString()!;

    [Fact]
    public async Task Each_request_is_one_log_line_with_its_route_and_a_hashed_player_and_never_an_address_a_token_or_a_code()
    {
        var logs = new ListLoggerProvider();
        // The provider receives the server's own lines, so the checks below cover more than the
        // request log.
        await using var server = new ServerFixture { LogTo = logs };
        await server.Start();
        var signedUp = (await server.Post("v1/auth/sign-up", new { email = "ann@example.org", password = "secret-1" })).Body;
        string id = signedUp.GetProperty("user").GetProperty("id").GetString()!, access = Token(signedUp, "accessToken");
        Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", id, "PlayerName" }, value = "Ann" }, access)).Status);
        // The file does not exist, so this gives a 404 whose path holds a name that must stay out
        // of the log.
        using (var request = new HttpRequestMessage(HttpMethod.Get, "v1/storage/OstrelAds/none.png"))
        {
            request.Headers.Authorization = new("Bearer", access);
            Assert.Equal(404, (int)(await server.Raw.SendAsync(request)).StatusCode);
        }
        Assert.Equal(204, (await server.Post("v1/auth/reset/request", new { email = "ann@example.org" })).Status);
        // The reset code is read from the outbox in the data folder, as a player would take it
        // from a mail. It is needed for the confirmation and again below as a text the log must
        // not hold.
        string code = await SessionTests.OutboxCode(server.DataDir);
        Assert.Equal(204, (await server.Post("v1/auth/reset/confirm", new { code, password = "secret-2" })).Status);
        string refresh = Token((await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "secret-2" })).Body, "refreshToken");

        // Only the request log's category is counted: sign-up, tree write, storage read, reset
        // request, reset confirmation and sign-in make six.
        var requests = logs.Lines.Where(l => l.Category == RequestLog.Category).ToList();
        Assert.Equal(6, requests.Count);
        string Of(ListLoggerProvider.Line l) => $"{l.Values["Method"]} {l.Values["Route"]} {l.Values["Status"]} {l.Values["Player"]}";
        string player = RequestLog.PlayerHash(id);
        // The route is the pattern, not the path asked for: the storage read shows as {**path},
        // its braces doubled here because the string is interpolated. The player is a hash where
        // the request carried an access token, and "-" where it carried none, even for a sign-up
        // that made the account.
        Assert.Equal(new[]
        {
            "POST /v1/auth/sign-up 200 -", $"POST /v1/tree/write 204 {player}", $"GET /v1/storage/{{**path}} 404 {player}",
            "POST /v1/auth/reset/request 204 -", "POST /v1/auth/reset/confirm 204 -", "POST /v1/auth/sign-in 200 -",
        }, requests.Select(Of));
        Assert.All(requests, l => Assert.IsType<double>(l.Values["Milliseconds"]));
        // Searched in the lines of every category and without regard to case. The id is among them
        // because only its hash may appear.
        foreach (var secret in new[] { "ann@example.org", "secret-1", "secret-2", access, refresh, code, id, "none.png" })
            Assert.DoesNotContain(logs.Lines, l => l.Text.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task The_probes_answer_and_the_root_is_nobodys_to_read_or_write()
    {
        await using var server = await new ServerFixture().Start();
        Assert.Equal("Healthy", await server.Raw.GetStringAsync("healthz"));
        Assert.Equal("Healthy", await server.Raw.GetStringAsync("readyz"));
        string access = Token((await server.Post("v1/auth/sign-up", new { email = "ann@example.org", password = "secret-1" })).Body, "accessToken");
        // An empty path means the root of the tree. Even a signed-in player gets 403 there, for
        // reading and for a write of null, which would remove everything below it.
        Assert.Equal(403, (await server.Post("v1/tree/read", new { path = Array.Empty<string>() }, access)).Status);
        Assert.Equal(403, (await server.Post("v1/tree/write", new { path = Array.Empty<string>(), value = (string?)null }, access)).Status);
    }

    [SkippableFact]
    public async Task Over_postgresql_the_server_is_ready_only_while_its_database_holds_its_store()
    {
        string connection = TestPostgres.NewSchema(out string schema);
        await using var server = new ServerFixture();
        try
        {
            // The connection goes into the settings file before Start, since the server has to
            // find it there when it opens its store.
            File.WriteAllText(Path.Join(server.DataDir, GameSettings.FileName), System.Text.Json.JsonSerializer.Serialize(new { PostgresConnection = connection }));
            await server.Start();
            Assert.Equal(System.Net.HttpStatusCode.OK, (await server.Raw.GetAsync("readyz")).StatusCode);
            // The store is taken away under the running server. Readiness turns to 503 while
            // liveness stays 200, so a lost database takes the server out of service without
            // calling for a restart.
            TestPostgres.DropSchema(schema);
            Assert.Equal(System.Net.HttpStatusCode.ServiceUnavailable, (await server.Raw.GetAsync("readyz")).StatusCode);
            Assert.Equal(System.Net.HttpStatusCode.OK, (await server.Raw.GetAsync("healthz")).StatusCode);
            // The operator's commands refuse a database without the store rather than make one in it.
            var refused = Assert.Throws<InvalidOperationException>(() => Operator(server, "user", "list"));
            // The message is also checked for "Password", because the connection string may hold
            // one and the message is shown to whoever runs the command.
            Assert.Contains("holds no store yet", refused.Message);
            Assert.DoesNotContain("Password", refused.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            // Pooled connections are closed before the schema is dropped. On the passing path the
            // schema is already gone, so DropSchema must accept being called twice.
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
        }
    }

    [Fact]
    public async Task Sign_ins_and_board_writes_are_counted_and_reach_a_collector_over_otlp()
    {
        // A collector on loopback that keeps what it is sent.
        var received = new List<byte[]>();
        var collectorBuilder = WebApplication.CreateSlimBuilder();
        collectorBuilder.Logging.ClearProviders();
        // Port 0 lets the system pick a free one; the address is read from collector.Urls once it
        // has started.
        collectorBuilder.WebHost.ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        await using var collector = collectorBuilder.Build();
        collector.MapPost("/v1/metrics", async (HttpContext http) =>
        {
            using var body = new MemoryStream();
            await http.Request.Body.CopyToAsync(body);
            // Exports arrive on the collector's own threads, hence the lock here and at the
            // reading below.
            lock (received) received.Add(body.ToArray());
            return Results.Ok();
        });
        await collector.StartAsync();

        var counted = new List<(string Instrument, long Value, string Tags)>();
        // The server lives in an inner block, so it is disposed, and has sent its last metrics,
        // before anything is asserted. The collector outlives it to receive them.
        await using (var server = new ServerFixture { OtlpEndpoint = new Uri(collector.Urls.First()) })
        {
            await server.Start();
            using var listener = new MeterListener();
            // A MeterListener hears every meter in the process, so it is narrowed to this
            // server's; tests running beside this one would otherwise add to the counts.
            listener.InstrumentPublished = (instrument, l) => { if (instrument.Meter == server.Host!.Meter) l.EnableMeasurementEvents(instrument); };
            listener.SetMeasurementEventCallback<long>((instrument, value, tags, _) =>
            {
                // The tags come as a span, which LINQ cannot take, so they are copied to an array
                // before being joined.
                lock (counted) counted.Add((instrument.Name, value, string.Join(",", tags.ToArray().Select(t => $"{t.Key}={t.Value}"))));
            });
            listener.Start();

            var signedUp = (await server.Post("v1/auth/sign-up", new { email = "ann@example.org", password = "secret-1" })).Body;
            string id = signedUp.GetProperty("user").GetProperty("id").GetString()!;
            Assert.Equal(401, (await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "wrong-one" })).Status);
            string access = Token((await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "secret-1" })).Body, "accessToken");
            foreach (var (field, value) in new[] { ("Name", "Ann"), ("Score", "12") })
                Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "LeaderBoards", "Survival", id, field }, value }, access)).Status);
            Assert.Equal(403, (await server.Post("v1/tree/write", new { path = new[] { "LeaderBoards", "Survival", "someone-else", "Score" }, value = "1" }, access)).Status);
        }
        // The list is in the order of the requests. The two accepted writes, Name and Score, count
        // one each and carry no tags; the write to another player's entry got 403 and adds
        // nothing.
        Assert.Equal(new[]
        {
            ("tavizo.sign_ins", 1L, "kind=sign-up,outcome=signed-in"),
            ("tavizo.sign_ins", 1L, "kind=password,outcome=refused"),
            ("tavizo.sign_ins", 1L, "kind=password,outcome=signed-in"),
            ("tavizo.board.writes", 1L, ""),
            ("tavizo.board.writes", 1L, ""),
        }, counted);

        // Stopping the server sends what it has counted; the names stand in the protobuf body as text.
        string sent;
        // Decoding binary protobuf as UTF-8 garbles the numbers but leaves the ASCII names whole,
        // which is enough for a search.
        lock (received) sent = string.Join("\n", received.Select(b => Encoding.UTF8.GetString(b)));
        foreach (var name in new[] { "tavizo.sign_ins", "tavizo.board.writes", "http.server.request.duration", "/v1/auth/sign-in" })
            Assert.Contains(name, sent);
    }

    [Fact]
    public async Task Expired_sessions_and_reset_codes_are_swept_from_the_store_on_a_timer()
    {
        // A short interval lets the real timer do the sweeping; the test never calls the sweep
        // itself.
        await using var server = new ServerFixture { SweepInterval = TimeSpan.FromMilliseconds(100) };
        await server.Start();
        Assert.Equal(200, (await server.Post("v1/auth/sign-up", new { email = "ann@example.org", password = "secret-1" })).Status);
        Assert.Equal(204, (await server.Post("v1/auth/reset/request", new { email = "ann@example.org" })).Status);
        await SessionTests.OutboxCode(server.DataDir);
        var store = new StoreFile(Path.Join(server.DataDir, StoreFile.DefaultFileName));
        (long Sessions, long Codes) Rows()
        {
            // Opens a connection for each count, so none is held while the sweep writes.
            using var c = store.Open();
            return (Convert.ToInt64(Sql.Scalar(c, null, "SELECT COUNT(*) FROM sessions"), CultureInfo.InvariantCulture), Convert.ToInt64(Sql.Scalar(c, null, "SELECT COUNT(*) FROM reset_codes"), CultureInfo.InvariantCulture));
        }
        Assert.Equal((1, 1), Rows());

        // A month on, Ann's session and code have expired; Bob's new session has not.
        server.Now = server.Now.AddDays(31);
        // Bob signs up after the clock has moved, so his session's life runs from the new time.
        var bob = (await server.Post("v1/auth/sign-up", new { email = "bob@example.org", password = "secret-1" })).Body;
        // Polls up to 200 times, 50 milliseconds apart, about ten seconds at most. The assertion
        // after it reports the counts if the sweep never came.
        for (int i = 0; i < 200 && Rows() != (1, 0); i++) await Task.Delay(50);
        Assert.Equal((1, 0), Rows());
        // The counts alone do not tell whose session is left; Bob's refresh succeeding shows that
        // it is his.
        Assert.Equal(200, (await server.Post("v1/auth/refresh", new { refreshToken = Token(bob, "refreshToken") })).Status);
    }

    private static int Operator(ServerFixture server, params string[] args) => Operator(server.Options(), TextWriter.Null, args);

    /// <summary>
    /// The output writer is a parameter so that a test can read what is printed; the shorter
    /// overload throws it away.
    /// </summary>
    private static int Operator(Tavizo.Server.ServerOptions options, TextWriter output, params string[] args) =>
        Tavizo.Server.Operator.OperatorCommands.Run(options, args, output, _ => { });

    [Fact]
    public async Task Server_status_tells_the_store_its_schema_what_it_holds_and_the_signing_keys_id()
    {
        await using var server = await new ServerFixture().Start();
        var (ann, annId) = server.SignedUp("ann@example.org");
        ServerFixture.Reference(ann, "LeaderBoards", "Survival", annId, "Score").SetValue("40");
        // The client sends its writes in the background, so the score must have arrived before the
        // status counts the board's entries.
        ann.WaitIdle();
        var output = new StringWriter();
        Assert.Equal(0, Operator(server.Options(), output, "server", "status"));
        string status = output.ToString();
        // Fragments, not whole lines: the signing key's id differs from run to run, so only the
        // text around it is compared.
        foreach (var line in new[]
        {
            $"store\t{Path.Join(server.DataDir, StoreFile.DefaultFileName)}\n", $"schema\tversion {StoreMigrations.LatestVersion} (this server's: {StoreMigrations.LatestVersion})\n",
            "accounts\t1\n", "sessions\t1 live, 0 expired\n", "boards\t1\n\tSurvival: 1 entries\n", "signing key\tid ", "; 1 kept",
        })
            Assert.Contains(line, status);
        // Without pooling the connection really closes on dispose and keeps no hold on the store's
        // file.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Join(server.DataDir, StoreFile.DefaultFileName)};Pooling=False");
        c.Open();
        Assert.DoesNotContain((string)Sql.Scalar(c, null, "SELECT secret FROM signing_keys")!, status);
    }

    [Theory]
    [InlineData("user", "list")]
    [InlineData("server", "status")]
    [InlineData("config", "set", "aNDGameVer", "0.2")]
    [InlineData("board", "remove", "Survival", "someone")]
    public void The_operators_commands_never_make_a_store_where_none_was(params string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("tavizo-no-store-").FullName;
        try
        {
            // The folder named here does not exist, as with a mistyped path.
            var options = new Tavizo.Server.ServerOptions { DataDir = Path.Join(dir, "misspelt") };
            var refused = Assert.Throws<InvalidOperationException>(() => Operator(options, TextWriter.Null, args));
            Assert.Contains($"there is no store at {Path.Join(dir, "misspelt", StoreFile.DefaultFileName)}", refused.Message);
            // Not even the folder may have been made, so the parent must still be empty after the
            // refusal.
            Assert.Empty(Directory.GetFileSystemEntries(dir));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
