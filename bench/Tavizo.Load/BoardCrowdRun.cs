/*
 * Loads a leaderboard with simultaneous writes and judges whether it still holds the right
 * entries. Run pairs each store with each way of writing; RunOne builds a new store and its hosts
 * for the pair, hands their addresses to Crowd, and tears everything down whatever the outcome.
 * Crowd keeps its own record of the entries whose writes were all acknowledged and compares it
 * with what Read brings back from every server. The record, the histogram and the counters are
 * shared by the concurrent writes under one lock. A round has to end before its check, as the
 * comparison needs a board at rest.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using HdrHistogram;
using Npgsql;
using Tavizo.Server;
using Tavizo.Server.Board;

namespace Tavizo.Load;

/// <summary>
/// One board under a crowd: server hosts over one new store (two over one PostgreSQL schema, or one
/// over a SQLite file), players signed up on them, then all players at once send their entries as the
/// game does (Name, AvatarURL, Score, AvatarID, one write after another, each to the next server) in
/// five rounds of rising scores and a round of ties, once for each way of writing a board. Every
/// board write is timed from its sending to its answer; after each round the board is read through
/// every server and checked against the best 50 by the game's order.
/// </summary>
public sealed class BoardCrowdRun(LoadOptions options, TextWriter output)
{
    private const string Board = "Survival";
    /// <summary>
    /// Has to equal the number of entries the servers keep on a board; otherwise the check would
    /// report missing or extra entries.
    /// </summary>
    private const int Size = 50;
    /// <summary>
    /// The order in which a player's writes go out; Round looks each name up in the entry it
    /// builds, so the two must agree.
    /// </summary>
    private static readonly string[] Fields = { "Name", "AvatarURL", "Score", "AvatarID" };

    /// <summary>
    /// Index is the player's place in the sign-up order and picks the server its writes begin with;
    /// Token goes out as the bearer token of its requests.
    /// </summary>
    private sealed record Player(int Index, string Id, string Token);

    /// <summary>Runs every store and way of writing asked for; whether every run was sound.</summary>
    public bool Run()
    {
        // The servers' store is named by their settings files; the variable would outrank them.
        Environment.SetEnvironmentVariable(Backend.Store.PostgresStore.EnvironmentVariable, null);
        // A skipped store leaves this true. The &= below does not short-circuit, so the remaining
        // runs are still made after an unsound one.
        bool sound = true;
        foreach (var store in options.Stores)
        {
            if (store == "postgres" && options.Postgres is not { Length: > 0 })
            {
                output.WriteLine($"== PostgreSQL: skipped, no connection (--postgres, or {Backend.Store.PostgresStore.EnvironmentVariable})");
                continue;
            }
            foreach (var writing in options.BoardWritings)
                sound &= RunOne(store, writing).GetAwaiter().GetResult();
        }
        return sound;
    }

    private async Task<bool> RunOne(string store, BoardWriting writing)
    {
        // The number of servers asked for counts for PostgreSQL alone; a SQLite run has one host.
        int servers = store == "postgres" ? options.Servers : 1;
        string root = Directory.CreateTempSubdirectory("tavizo-load-crowd-").FullName;
        // A random name keeps runs on the same database apart. Null marks a SQLite run in the rest
        // of the method.
        string? schema = store == "postgres" ? "load_" + Guid.NewGuid().ToString("N") : null;
        var hosts = new List<ServerHost>();
        try
        {
            string? connection = null;
            if (schema != null)
            {
                Admin($"CREATE SCHEMA {schema}");
                // Servers of one database share its connections: 20 each, unless the connection says otherwise,
                // leaves most of a default database's hundred to others.
                var given = new NpgsqlConnectionStringBuilder(options.Postgres);
                // With the search path set, table names without a schema resolve inside this run's
                // schema, so dropping it removes them all.
                connection = new NpgsqlConnectionStringBuilder(options.Postgres)
                {
                    SearchPath = schema,
                    MaxPoolSize = options.Postgres!.Contains("pool size", StringComparison.OrdinalIgnoreCase) ? given.MaxPoolSize : 20,
                }.ToString();
            }
            // One key for all hosts: a player signs up on one server and writes through the
            // others, which have to accept the token that the first one signed.
            string key = Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
            for (int s = 0; s < servers; s++)
            {
                string dir = Path.Join(root, $"server-{s}");
                Directory.CreateDirectory(dir);
                // Each host a pool of its own, as each server process has.
                string settings = connection == null ? "{}"
                    : $$"""{ "PostgresConnection": {{JsonSerializer.Serialize(new NpgsqlConnectionStringBuilder(connection) { ApplicationName = $"tavizo-load-server-{s}" }.ToString())}} }""";
                // Npgsql keeps a pool per distinct connection string, so the server number in
                // ApplicationName is what separates the pools of hosts living in one process.
                // Serialising the string escapes it for JSON.
                File.WriteAllText(Path.Join(dir, App.GameSettings.FileName), settings);
                // Port 0 lets the system choose a free port, read back later from Address. The
                // high attempt limits and the long hash queue are there because the whole crowd
                // signs up at once from one address.
                hosts.Add(await ServerHost.StartAsync(new ServerOptions
                {
                    DataDir = dir, Port = 0, SigningKey = key, BoardWriting = writing,
                    AttemptsPerAddress = 100_000, AttemptsPerAccount = 100_000, HashQueueLength = 10_000,
                }));
            }
            string title = $"board crowd: {options.BoardCrowd} players over {servers} server{(servers > 1 ? "s" : "")}, {(schema != null ? "PostgreSQL" : "SQLite file")}, {writing.ToString().ToLowerInvariant()}";
            return await Crowd(title, hosts.Select(h => h.Address).ToList());
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or IOException)
        {
            output.WriteLine($"== {store}, {writing}: the run could not be made ({e.GetType().Name}: {e.Message})");
            return false;
        }
        finally
        {
            // The order matters: hosts stop first so that nothing uses the store, then the pools
            // let go of their idle connections, and only then are the schema and the folder
            // removed.
            foreach (var h in hosts) await h.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            if (schema != null)
            {
                NpgsqlConnection.ClearAllPools();
                // IF EXISTS because this block also runs when the schema was never made; CASCADE
                // because the schema still holds the run's tables.
                Admin($"DROP SCHEMA IF EXISTS {schema} CASCADE");
            }
            // A folder that cannot be removed does not change the run's verdict.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private async Task<bool> Crowd(string title, List<Uri> servers)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 4096 }) { Timeout = TimeSpan.FromSeconds(120) };
        int n = options.BoardCrowd;
        // Sign-ups are dealt out over the servers in turn. WhenAll keeps the order of its tasks,
        // so players[i] has Index i.
        var players = await Task.WhenAll(Enumerable.Range(0, n).Select(async i =>
        {
            using var answer = await http.PostAsJsonAsync(new Uri(servers[i % servers.Count], "v1/auth/sign-up"), new { email = $"crowd{i}@load.example.org", password = "load-run-password" });
            answer.EnsureSuccessStatusCode();
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            return new Player(i, body.GetProperty("user").GetProperty("id").GetString()!, body.GetProperty("accessToken").GetString()!);
        }));

        // Microseconds from 1 to ten minutes, to three significant digits. The client's timeout of
        // 120 s keeps an answered write well inside that range.
        var latencies = new LongHistogram(1, 600_000_000L, 3);
        int busy = 0, failed = 0;
        var faults = new List<string>();
        var samples = new List<string>();
        // By player id, the last entry whose four writes were all acknowledged: what the board is
        // expected to be made from.
        var sent = new Dictionary<string, Dictionary<string, string>>();
        // Guards the histogram, the counts, the samples and the record while writes overlap.
        // Between rounds no write is running, so Best and Check read without it.
        var gate = new object();

        // Sends one field and returns the HTTP status, or 0 when no answer came (connection
        // failure or timeout). Only 204 counts as acknowledged. An untimed write leaves the
        // histogram and the counts alone, though its refusal may still be sampled.
        async Task<int> Write(Uri server, Player p, string field, string value, bool timed)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "v1/tree/write"))
            {
                Content = JsonContent.Create(new { path = new[] { "LeaderBoards", Board, p.Id, field }, value }),
            };
            request.Headers.Authorization = new("Bearer", p.Token);
            long start = Stopwatch.GetTimestamp();
            int status;
            string? why = null;
            try
            {
                using var answer = await http.SendAsync(request);
                status = (int)answer.StatusCode;
                if (status != 204) why = $"{status} {await answer.Content.ReadAsStringAsync()}";
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                status = 0;
                why = e.GetType().Name + ": " + e.Message;
            }
            // Keeps up to three refusals that differ in their first three characters: a second
            // "503 ..." is dropped, while a "429 ..." or an exception's name is added.
            if (why != null) lock (gate) if (samples.Count < 3 && !samples.Any(x => x[..3] == why[..3])) samples.Add(why);
            if (timed)
                lock (gate)
                {
                    // A write under a microsecond is raised to 1, the histogram's lowest value.
                    // 503 is counted apart from other failures, as the report shows the two
                    // separately.
                    if (status == 204) latencies.RecordValue(Math.Max(1, (long)Stopwatch.GetElapsedTime(start).TotalMicroseconds));
                    else if (status == 503) busy++;
                    else failed++;
                }
            return status;
        }

        // The write route's first calls, unmeasured: one name per player.
        await Task.WhenAll(players.Select(p => Write(servers[p.Index % servers.Count], p, "Name", "warming up", timed: false)));

        // Players write at the same time, but each awaits one field before sending the next. The
        // task ends when the last player is done.
        async Task Round(int round, Func<Player, int> score)
        {
            await Task.WhenAll(players.Select(async p =>
            {
                var entry = new Dictionary<string, string>
                {
                    ["Name"] = $"player {p.Index} round {round}",
                    ["AvatarURL"] = "", // a board takes only the writer's own photo copy, and these players have none
                    ["Score"] = score(p).ToString(CultureInfo.InvariantCulture),
                    ["AvatarID"] = round.ToString(CultureInfo.InvariantCulture),
                };
                // Each write goes to the next server: with two servers, player 3 sends Name to
                // server 1, AvatarURL to 0, Score to 1 and AvatarID to 0.
                int turn = p.Index;
                bool all = true;
                // The remaining fields are still sent after a refusal, since &= evaluates the
                // await each time.
                foreach (var field in Fields) all &= await Write(servers[turn++ % servers.Count], p, field, entry[field], timed: true) == 204;
                lock (gate)
                    if (all) sent[p.Id] = entry;
                    else sent.Remove(p.Id);
            }));
        }

        // Higher scores first, equal scores by id in ordinal order, which settles who gets the
        // last places. With fewer than 50 players it returns them all.
        Dictionary<string, Dictionary<string, string>> Best() =>
            sent.OrderByDescending(e => int.Parse(e.Value["Score"], CultureInfo.InvariantCulture)).ThenBy(e => e.Key, StringComparer.Ordinal)
                .Take(Size).ToDictionary(e => e.Key, e => e.Value);

        // The counts are never reset, so a refusal in round 2 leaves round 2 and all later rounds
        // unchecked.
        async Task Check(Dictionary<string, Dictionary<string, string>> expected, string when)
        {
            // A refused write leaves that player's entry unknown: the board is checked only after rounds without one.
            if (busy + failed > 0) return;
            foreach (var server in servers)
            {
                var board = await Read(http, server, players[0]);
                int missing = expected.Keys.Count(k => !board.ContainsKey(k));
                int extra = board.Keys.Count(k => !expected.ContainsKey(k));
                // Equal counts and no pair outside the expected ones together mean the same fields
                // with the same values.
                int wrong = expected.Keys.Count(k => board.TryGetValue(k, out var got) && !(got.Count == expected[k].Count && !got.Except(expected[k]).Any()));
                if (missing + extra + wrong > 0) faults.Add($"{when} through {server}: {missing} missing, {extra} not among the best, {wrong} with other fields");
            }
        }

        // The same seed gives the same scores, though not the same interleaving of writes.
        var random = new Random(options.Seed);
        long began = Stopwatch.GetTimestamp();
        for (int round = 1; round <= 5; round++)
        {
            var places = Enumerable.Range(0, n).OrderBy(_ => random.Next()).ToArray();
            // Every round beats the one before: round 1 ends at 1999 and round 2 starts at 2000.
            // Above 1000 players scores repeat within a round, as places 234 and 1234 both give
            // 2234 in round 2.
            await Round(round, p => 1000 * round + places[p.Index] % 1000);
            await Check(Best(), $"round {round}");
        }
        // Ties: everyone sends its score again, a third of those off the board the board's lowest.
        var before = Best();
        int lowest = before.Count == 0 ? 0 : before.Values.Min(e => int.Parse(e["Score"], CultureInfo.InvariantCulture));
        // A copy of the scores, because the round rewrites the record while scores are still being
        // asked for.
        var had = sent.ToDictionary(e => e.Key, e => int.Parse(e.Value["Score"], CultureInfo.InvariantCulture));
        // With 1000 players round 5 leaves 5950 to 5999 on the board. Off the board, player 6 then
        // sends 5950, while player 7 repeats its own score.
        await Round(6, p => before.ContainsKey(p.Id) || p.Index % 3 != 0 ? had.GetValueOrDefault(p.Id) : lowest);
        // Expects the same players as before the round, not Best(): an equal score must not
        // displace an entry already there, even if its id sorts earlier. The filter is needed
        // because this argument is built before Check looks for refusals.
        await Check(before.Keys.Where(sent.ContainsKey).ToDictionary(k => k, k => sent[k]), "the round of ties");
        var elapsed = Stopwatch.GetElapsedTime(began);

        var c = CultureInfo.InvariantCulture;
        // Microseconds to milliseconds, with 0 when no write was acknowledged.
        double Ms(double percentile) => latencies.TotalCount == 0 ? 0 : latencies.GetValueAtPercentile(percentile) / 1000.0;
        output.WriteLine($"== {title}");
        output.WriteLine(string.Format(c, "  board writes {0} in {1:0.0} s ({2:0} a second), refused 503: {3}, other errors: {4}",
            latencies.TotalCount + busy + failed, elapsed.TotalSeconds, (latencies.TotalCount + busy + failed) / elapsed.TotalSeconds, busy, failed));
        output.WriteLine(string.Format(c, "  acknowledged writes, ms: p50 {0:0.0}  p95 {1:0.0}  p99 {2:0.0}  max {3:0.0}",
            Ms(50), Ms(95), Ms(99), latencies.TotalCount == 0 ? 0 : latencies.GetMaxValue() / 1000.0));
        foreach (var sample in samples) output.WriteLine($"  refused: {(sample.Length > 160 ? sample[..160] + "…" : sample)}");
        output.WriteLine(busy + failed > 0 ? "  the board was not checked: writes were refused"
            : faults.Count == 0 ? "  after each round, through every server: the best 50, each with its last fields"
            : $"  {faults.Count} faults: {string.Join("; ", faults.Take(4))}");
        return busy + failed == 0 && faults.Count == 0;
    }

    /// <summary>
    /// Returns the board as player id, then field, then value. A value that is no object gives an
    /// empty board, so all expected entries then count as missing.
    /// </summary>
    private static async Task<Dictionary<string, Dictionary<string, string>>> Read(HttpClient http, Uri server, Player p)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "v1/tree/read"))
        {
            Content = JsonContent.Create(new { path = new[] { "LeaderBoards", Board } }),
        };
        request.Headers.Authorization = new("Bearer", p.Token);
        using var answer = await http.SendAsync(request);
        answer.EnsureSuccessStatusCode();
        var value = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("value");
        var board = new Dictionary<string, Dictionary<string, string>>();
        if (value.ValueKind == JsonValueKind.Object)
            foreach (var entry in value.EnumerateObject())
                board[entry.Name] = entry.Value.EnumerateObject().ToDictionary(f => f.Name, f => f.Value.GetString()!);
        return board;
    }

    /// <summary>
    /// Runs on the connection as given, without the run's search path. The schema name is put into
    /// the SQL text because an identifier cannot be a parameter; it is "load_" and hex digits.
    /// </summary>
    private void Admin(string sql)
    {
        using var c = new NpgsqlConnection(options.Postgres);
        c.Open();
        using var command = new NpgsqlCommand(sql, c);
        command.ExecuteNonQuery();
    }
}
