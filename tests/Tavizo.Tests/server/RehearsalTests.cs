using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;

namespace Tavizo.Tests.Server;

/// <summary>
/// The deployment for players, rehearsed: three servers over one PostgreSQL behind nginx with TLS, on
/// hosts of the test's own. Two games reach it by https and trust its authority as a player's system
/// does; meanwhile a server is killed and another started, and one is cut off from the database.
/// </summary>
[Collection(nameof(RehearsalTests))]
public sealed class RehearsalTests
{
    private const string CutServer = "10.231.0.12:5080";
    private const int AccountLimit = 12;
    // Above what the games and the writers write in a minute: a game's start, backup and board pass
    // take about twenty writes, and Ann starts eight times.
    private const int WriteLimit = 300;

    /// <summary>A game on the players' host, headless, with a data folder of its own.</summary>
    private sealed class Game(Rehearsal rehearsal, string dir, int seed)
    {
        public JsonElement Run(string script, int frames, params string[] more)
        {
            Directory.CreateDirectory(dir);
            string scriptFile = Path.Join(dir, "script.txt"), dump = Path.Join(dir, "state.json");
            File.WriteAllText(scriptFile, script);
            File.Delete(dump);
            var (code, log) = rehearsal.OnPlayersHost(TimeSpan.FromMinutes(2),
            [
                "dotnet", Path.Join(AppContext.BaseDirectory, "Tavizo.Desktop.dll"), "--headless", "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--data-dir", dir, "--backend", rehearsal.Balancer.ToString(), "--dump-state", dump, "--frames", frames.ToString(CultureInfo.InvariantCulture),
                .. script.Length > 0 ? new[] { "--script", scriptFile } : [], .. more,
            ]);
            Assert.True(code == 0, $"the game exited {code}: {log}\n{(File.Exists(dump) ? File.ReadAllText(dump) : "")}");
            using var json = JsonDocument.Parse(File.ReadAllText(dump));
            return json.RootElement.Clone();
        }

        // The menu is ready by frame 1200 of a boot (the headless host waits for every backend call
        // within its frame, so the frames do not depend on the network).
        public JsonElement SignUp(string name, string email, string password) => Run(Lines(
            "press ProfileBoxOpen", "press OpenRegMenu", $"type allRegFields[2] {name}", $"type allRegFields[3] {email}",
            $"type allRegFields[4] {password}", $"type allRegFields[5] {password}", "press SignUpNewPlayer"), 1800);

        public JsonElement SignIn(string email, string password) => Run(Lines(
            "press ProfileBoxOpen", "press OpenSignInMenu", $"type allRegFields[0] {email}", $"type allRegFields[1] {password}", "press SignInOldPlayer"), 1800);

        /// <summary>Survival played by the bot until the monkeys win (it lasts minutes of game time,
        /// seconds of the host's); its score stays in the progress file for the board.</summary>
        public JsonElement Survival() => Run("", 400_000, "--level", "27", "--autoplay");

        public JsonElement Backup() => Run(Lines("press OpenCloudMenu", "press uploadButton"), 1700);

        public JsonElement CloudMenu() => Run(Lines("press OpenCloudMenu"), 1600);

        public JsonElement Board() => Run(Lines("press LeaderboardOpen(Survival)"), 1700);

        private static string Lines(params string[] lines) =>
            string.Concat(lines.Select((l, i) => string.Create(CultureInfo.InvariantCulture, $"{1500 + 15 * i} {l}\n")));
    }

    private static string Text(JsonElement state, string name) =>
        state.GetProperty("texts").TryGetProperty(name, out var t) ? t.GetString()! : $"<no {name} on show>";

    private static string Player(JsonElement state, string what) => state.GetProperty("player").GetProperty(what).ToString();

    /// <summary>Writes of keys of their own by a few accounts, one after another, through the balancer
    /// for as long as the test lets them; each one the servers acknowledged is remembered.</summary>
    private sealed class Writer(HttpClient http, Uri balancer)
    {
        public readonly ConcurrentBag<(string Token, string Id, string Key)> Acknowledged = new();
        public int Failed;
        public int Sent;
        private readonly CancellationTokenSource stop = new();
        private Task? running;
        public readonly List<(string Token, string Id)> Accounts = new();

        /// <summary>Several writers at once, so that one whose request waits on a server that lost
        /// the database (until the balancer's time-out) does not stop the others.</summary>
        public void Start(int writers) => running = Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(Loop)));

        private int made;

        private async Task<(string Token, string Id)> NewAccount()
        {
            // Tried again, like any request the player's game makes, if it was in flight on a server that died.
            HttpResponseMessage signUp = null!;
            int number = Interlocked.Increment(ref made);
            for (int attempt = 0; attempt < 5; attempt++)
            {
                signUp = await http.PostAsJsonAsync(new Uri(balancer, "v1/auth/sign-up"), new { email = $"writer{number}@example.org", password = "writer-pass-1" });
                if (signUp.IsSuccessStatusCode || (int)signUp.StatusCode < 500) break;
                await Task.Delay(500);
            }
            using var answered = signUp;
            Assert.True(signUp.IsSuccessStatusCode, $"a writer's sign-up: {(int)signUp.StatusCode} {await signUp.Content.ReadAsStringAsync()}");
            var body = await signUp.Content.ReadFromJsonAsync<JsonElement>();
            var account = (body.GetProperty("accessToken").GetString()!, body.GetProperty("user").GetProperty("id").GetString()!);
            lock (Accounts) Accounts.Add(account);
            return account;
        }

        private async Task Loop()
        {
            // A new account every 60 keys: a player node holds 64 values.
            var (token, id) = await NewAccount();
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                if (i == 60) ((token, id), i) = (await NewAccount(), 0);
                string key = $"w{i:00}";
                using var write = new HttpRequestMessage(HttpMethod.Post, new Uri(balancer, "v1/tree/write"))
                {
                    Content = JsonContent.Create(new { path = new[] { "GameUsers", id, "Rehearsal", key }, value = key }),
                };
                write.Headers.Authorization = new("Bearer", token);
                Interlocked.Increment(ref Sent);
                try
                {
                    using var answer = await http.SendAsync(write);
                    if (answer.IsSuccessStatusCode) Acknowledged.Add((token, id, key));
                    else Interlocked.Increment(ref Failed);
                }
                catch (HttpRequestException) { Interlocked.Increment(ref Failed); }
                catch (TaskCanceledException) { Interlocked.Increment(ref Failed); }
                await Task.Delay(60);
            }
        }

        public async Task Stop()
        {
            stop.Cancel();
            await running!;
        }

        /// <summary>The keys each account's node holds now.</summary>
        public async Task<HashSet<(string, string)>> Stored()
        {
            var held = new HashSet<(string, string)>();
            foreach (var (token, id) in Accounts)
            {
                using var read = new HttpRequestMessage(HttpMethod.Post, new Uri(balancer, "v1/tree/read"))
                {
                    Content = JsonContent.Create(new { path = new[] { "GameUsers", id, "Rehearsal" } }),
                };
                read.Headers.Authorization = new("Bearer", token);
                using var answer = await http.SendAsync(read);
                Assert.True(answer.IsSuccessStatusCode, $"a writer's read: {(int)answer.StatusCode}");
                var value = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("value");
                if (value.ValueKind == JsonValueKind.Object)
                    foreach (var p in value.EnumerateObject()) held.Add((id, p.Name));
            }
            return held;
        }
    }

    /// <summary>The servers that answered the requests the balancer logged after line <paramref name="from"/>.</summary>
    private static List<string> Upstreams(Rehearsal r, int from) =>
        File.ReadAllLines(r.NginxAccessLog).Skip(from).Select(l => l.Split(' ')).Where(f => f.Length >= 6).Select(f => f[4]).ToList();

    [SkippableFact]
    public async Task Players_play_through_the_balancer_while_servers_die_and_lose_the_database()
    {
        Rehearsal.RequireHosts();
        using var r = new Rehearsal();
        // The games, the writers and the limit check all come from the players' one address; each start
        // of a game signs in, which counts against the account, so Ann's eight starts need more than five.
        // (Both limits are checked at the end, on accounts of their own.)
        // Each game plays survival and opens the board in runs of its own, so no run could go with the
        // score: these servers take scores unchecked, and say so at sign-in for the game to write them.
        r.Up($"TAVIZO_CheckRuns=false\nTAVIZO_AttemptsPerAddressPerMinute=1000\nTAVIZO_AttemptsPerAccountPerMinute={AccountLimit}\nTAVIZO_TreeWritesPerAccountPerMinute={WriteLimit}\n");
        using var sockets = r.PlayersSockets();
        using var http = sockets.Client(r.Authority());

        var writer = new Writer(http, r.Balancer);
        writer.Start(writers: 3);

        var ann = new Game(r, Path.Join(r.Dir, "ann"), seed: 5);
        var bo = new Game(r, Path.Join(r.Dir, "bo"), seed: 8);
        var annSigned = ann.SignUp("Ann Keeper", "ann@example.org", "ann-pass-1");
        Assert.Equal(("True", "Ann Keeper"), (Player(annSigned, "SignInStatus"), Player(annSigned, "playerName")));
        int annScore = int.Parse(Player(ann.Survival(), "playerScore"), CultureInfo.InvariantCulture);
        Assert.InRange(annScore, 16, 8640);
        string annHere = Text(ann.CloudMenu(), "backupHere");
        Assert.Equal("Your progress was sent to the cloud.", Text(ann.Backup(), "backupNotice text"));
        Assert.Equal("1", Text(ann.Board(), "rankPlayerCard"));

        // A server dies in the middle of play; the others go on, and another takes its place.
        r.KillServer(1);
        var boSigned = bo.SignUp("Bo Wood", "bo@example.org", "bo-pass-1");
        Assert.Equal("True", Player(boSigned, "SignInStatus"));
        int boScore = int.Parse(Player(bo.Survival(), "playerScore"), CultureInfo.InvariantCulture);
        Assert.InRange(boScore, 16, 8640);
        r.StartServer(1);
        Assert.Equal("Your progress was sent to the cloud.", Text(bo.Backup(), "backupNotice text"));
        var boBoard = bo.Board();
        var annBoard = ann.Board();
        // Each sees the other on the board, in score order.
        var expected = new[] { ("Ann Keeper", annScore), ("Bo Wood", boScore) }.OrderByDescending(e => e.Item2).ToArray();
        foreach (var board in new[] { boBoard, annBoard })
            Assert.Equal(expected.Select(e => (e.Item1, e.Item2.ToString(CultureInfo.InvariantCulture))),
                new[] { 0, 1 }.Select(i => (Text(board, $"topThreeName[{i}]"), Text(board, $"topThreeScore[{i}]"))));

        // Another computer signs in to Ann's account and finds her backup.
        var away = new Game(r, Path.Join(r.Dir, "ann-away"), seed: 9);
        away.SignIn("ann@example.org", "ann-pass-1");
        Assert.Equal(annHere.Replace("On this computer", "In the cloud"), Text(away.CloudMenu(), "backupCloud"));

        // One server loses the database: its /readyz fails (at its 5 s time-out while the pool's
        // connections still wait, at once after), tavizo-readyz marks it down, and from then on the
        // balancer sends it nothing while the others take every request.
        r.Cut(2);
        using (var ready = await http.GetAsync(new Uri(r.ServerUrl(2), "readyz")))
            Assert.Equal(503, (int)ready.StatusCode);
        var marked = System.Diagnostics.Stopwatch.StartNew();
        while (!File.ReadAllText(r.Upstreams).Contains(CutServer + " max_fails=3 fail_timeout=10s down;"))
        {
            Assert.True(marked.Elapsed < TimeSpan.FromSeconds(15), "tavizo-readyz did not mark the cut server down: " + File.ReadAllText(r.Upstreams));
            await Task.Delay(200);
        }
        // The reload's new workers take over; the old ones finish what they had.
        await Task.Delay(TimeSpan.FromSeconds(1));
        int mark = File.ReadAllLines(r.NginxAccessLog).Length;
        await Task.Delay(TimeSpan.FromSeconds(8));
        var afterCut = Upstreams(r, mark);
        Assert.True(afterCut.Count > 100, $"only {afterCut.Count} requests went through in 8 s");
        Assert.DoesNotContain(afterCut, u => u.Contains(CutServer));
        r.Mend(2);
        using (var ready = await http.GetAsync(new Uri(r.ServerUrl(2), "readyz")))
            Assert.Equal(200, (int)ready.StatusCode);

        // No acknowledged write is lost, and most writes were acknowledged.
        await writer.Stop();
        var stored = await writer.Stored();
        var lost = writer.Acknowledged.Where(a => !stored.Contains((a.Id, a.Key))).ToList();
        Assert.True(lost.Count == 0, $"{lost.Count} acknowledged writes are missing: {string.Join(", ", lost.Take(5).Select(l => l.Key))}");
        Assert.True(writer.Acknowledged.Count > writer.Sent * 3 / 4, $"{writer.Acknowledged.Count} of {writer.Sent} writes acknowledged");

        // The per-account attempt limit holds across the three servers: of 15 sign-ins for one e-mail
        // address within one of the limit's one-minute windows, the balancer spreading them over the
        // servers, only the limit's 12 are weighed. (An address without an account: the games'
        // own sign-ins at each start count against theirs.)
        if (DateTime.UtcNow.Second > 45) await Task.Delay(TimeSpan.FromSeconds(61 - DateTime.UtcNow.Second));
        var statuses = new List<int>();
        for (int i = 0; i < AccountLimit + 3; i++)
        {
            using var signIn = await http.PostAsJsonAsync(new Uri(r.Balancer, "v1/auth/sign-in"), new { email = "nobody@example.org", password = "wrong-pass-" + i });
            statuses.Add((int)signIn.StatusCode);
        }
        Assert.Equal(AccountLimit, statuses.Count(s => s == 401));
        Assert.Equal(3, statuses.Count(s => s == 429));

        // So does the per-account write limit: of WriteLimit + 5 writes of one key by a new account
        // within a window, the balancer spreading them, the limit's number are taken, the rest refused.
        using var signUp = await http.PostAsJsonAsync(new Uri(r.Balancer, "v1/auth/sign-up"), new { email = "limit@example.org", password = "limit-pass-1" });
        var account = await signUp.Content.ReadFromJsonAsync<JsonElement>();
        var (token, id) = (account.GetProperty("accessToken").GetString()!, account.GetProperty("user").GetProperty("id").GetString()!);
        if (DateTime.UtcNow.Second > 40) await Task.Delay(TimeSpan.FromSeconds(61 - DateTime.UtcNow.Second));
        var writes = new List<int>();
        for (int i = 0; i < WriteLimit + 5; i++)
        {
            using var write = new HttpRequestMessage(HttpMethod.Post, new Uri(r.Balancer, "v1/tree/write"))
            {
                Content = JsonContent.Create(new { path = new[] { "GameUsers", id, "Rehearsal", "w00" }, value = "again " + i }),
            };
            write.Headers.Authorization = new("Bearer", token);
            using var answer = await http.SendAsync(write);
            writes.Add((int)answer.StatusCode);
        }
        Assert.Equal((WriteLimit, 5), (writes.Count(s => s == 204), writes.Count(s => s == 429)));
    }
}
