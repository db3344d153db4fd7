/*
 * Starts one or two server hosts over a fresh PostgreSQL schema and checks that a caller cannot
 * tell which host answered. OverOneDatabase hands a test two hosts with separate data folders,
 * while Road plays one fixed script through one or two hosts and returns a transcript to compare.
 * Both write the connection string into the settings file before a host starts, and drop the
 * schema in a finally block, after the hosts are disposed. Tests that use an operator command run
 * it with the first host's options, then look for its effect on both.
 */
using System.Net.Http.Json;
using Tavizo.App;
using Tavizo.Backend.Http;
using Tavizo.Platform;
using Tavizo.Server;
using Tavizo.Tests.Backend;

namespace Tavizo.Tests.Server;

/// <summary>Server processes behind one address, over one PostgreSQL database: whichever of them
/// answers a request, the player sees one backend.</summary>
public class ServersOverOnePostgresTests
{
    [SkippableFact]
    public async Task Two_servers_over_one_database_serve_one_client_alternately_as_one_server_does()
    {
        // Road asks for a schema of its own on each call, so the same address can sign up again in
        // the second run.
        var alone = await Road(servers: 1);
        var alternately = await Road(servers: 2);
        Assert.Equal(alone, alternately);
        // Equal transcripts could also come from two runs that failed alike, so one successful
        // sign-in is checked by its text. The two spaces stand around an empty error: status 2, no
        // error, then the id as Note rewrites it.
        Assert.Contains("sign in: 2  <ann>", alternately);
    }

    /// <summary>Two servers with data folders of their own over one database, sharing only their
    /// settings (the database), as servers on two machines behind one balancer do: the token-signing
    /// keys and the attempt counts they share through the database. Both read the test's clock.</summary>
    internal static async Task OverOneDatabase(Func<ServerOptions, ServerHost, ServerHost, Task> test, int attemptsPerAccount = 1_000, int attemptsPerAddress = 10_000, Func<DateTime>? clock = null, bool checkRuns = false)
    {
        // The schema name is kept apart from the connection string because the finally block needs
        // it to drop the schema.
        string connection = TestPostgres.NewSchema(out string schema);
        var dirs = new[] { Directory.CreateTempSubdirectory("tavizo-server-a-").FullName, Directory.CreateTempSubdirectory("tavizo-server-b-").FullName };
        // Port 0 lets the system pick a free port for each host, so tests must take URLs from
        // ServerHost.Address. ToArray runs the projection once, which makes options[0] the very
        // object the first host was started with. The default limits of 1,000 and 10,000 keep
        // attempt counting out of the way of tests that send a handful of requests.
        var options = dirs.Select(d => new ServerOptions
        {
            DataDir = d, Port = 0, PasswordMemoryKiB = Tavizo.Tests.Backend.StoreFixture.CheapHashKiB,
            AttemptsPerAccount = attemptsPerAccount, AttemptsPerAddress = attemptsPerAddress, UtcNow = clock ?? (() => DateTime.UtcNow),
            CheckRuns = checkRuns, RunCheckWorkers = 1,
        }).ToArray();
        try
        {
            // ServerOptions carries no connection string here, so this file is how a host learns
            // of the database and it has to exist before StartAsync. Serializing the string
            // escapes any quote or backslash in it; in a raw string with two dollar signs a single
            // brace is plain JSON text.
            foreach (var d in dirs)
                File.WriteAllText(Path.Join(d, GameSettings.FileName), $$"""{ "PostgresConnection": {{System.Text.Json.JsonSerializer.Serialize(connection)}} }""");
            // Disposal runs in reverse, b and then a, when the try block is left, so both hosts
            // are down before the finally block drops their schema.
            await using var a = await ServerHost.StartAsync(options[0]);
            await using var b = await ServerHost.StartAsync(options[1]);
            await test(options[0], a, b);
            // Reached only when the test body did not throw. A folder that holds more than the
            // settings file would mean a host kept state on its own disk, where the other could
            // not see it; the outbox is left out because reset mails are written there.
            foreach (var d in dirs)
                Assert.Equal(new[] { GameSettings.FileName }, Directory.GetFileSystemEntries(d).Select(Path.GetFileName).Where(n => n != "outbox").ToArray());
        }
        finally
        {
            // Npgsql keeps closed connections open in its pools, so they are cleared before the
            // schema they were opened for is dropped.
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
            foreach (var d in dirs)
                try { Directory.Delete(d, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Runs the command inside the test process and drops its text and messages, leaving the exit
    /// code, where the tests expect 0.
    /// </summary>
    private static int Operator(ServerOptions options, params string[] args) =>
        Tavizo.Server.Operator.OperatorCommands.Run(options, args, TextWriter.Null, _ => { });

    /// <summary>
    /// Limits here are 3 per account and 8 per address, and every request comes from one loopback
    /// address.
    /// </summary>
    [SkippableFact]
    public Task Two_servers_hold_the_attempt_limits_of_one() => OverOneDatabase(async (options, a, b) =>
    {
        using var http = new HttpClient();
        async Task<int> Post(ServerHost server, string route, object body) =>
            (int)(await http.PostAsJsonAsync(new Uri(server.Address, route), body)).StatusCode;
        // Three tries for one account, wherever they land; the fourth is refused by either server.
        Assert.Equal(new[] { 401, 401, 401 }, new[]
        {
            await Post(a, "v1/auth/sign-in", new { email = "ann@example.org", password = "wrong-pw" }),
            await Post(b, "v1/auth/sign-in", new { email = "ann@example.org", password = "wrong-pw" }),
            await Post(a, "v1/auth/sign-in", new { email = "Ann@example.org", password = "wrong-pw" }),
        });
        // With a count of its own, b would have seen one try and a two, and both would still
        // answer 401 here. The third try above was spelled with a capital A and still used up the
        // same account's allowance.
        Assert.Equal(new[] { 429, 429 }, new[]
        {
            await Post(b, "v1/auth/sign-in", new { email = "ann@example.org", password = "wrong-pw" }),
            await Post(a, "v1/auth/sign-in", new { email = "ann@example.org", password = "wrong-pw" }),
        });
        // The address has had five of its eight; the rest, at once from both servers, let exactly three more in.
        var burst = await Task.WhenAll(Enumerable.Range(0, 10).Select(i =>
            Post(i % 2 == 0 ? a : b, "v1/auth/sign-in", new { email = $"u{i}@example.org", password = "wrong-pw" })));
        // Ten different accounts are used, so only the address limit can refuse them. Refused
        // tries count too: 3 + 2 = 5 of 8 are spent, which leaves 3 answers of 401 and 7 of 429.
        // Which requests win is not fixed in a concurrent burst, so totals are compared; hosts
        // that read the count and wrote it back separately could let a fourth through.
        Assert.Equal((3, 7), (burst.Count(s => s == 401), burst.Count(s => s == 429)));
    }, attemptsPerAccount: 3, attemptsPerAddress: 8);

    [SkippableFact]
    public Task A_configuration_set_through_one_servers_folder_is_served_by_both() => OverOneDatabase(async (options, a, b) =>
    {
        using var http = new HttpClient();
        async Task<string> Version(ServerHost server) =>
            System.Text.Json.JsonDocument.Parse(await http.GetStringAsync(new Uri(server.Address, "v1/config"))).RootElement.GetProperty("values").GetProperty("aNDGameVer").GetString()!;
        // Both hosts are asked before the change, so a value either of them held on to from this
        // read would show as 0.1 in the last check.
        Assert.Equal(new[] { "0.1", "0.1" }, new[] { await Version(a), await Version(b) });
        Assert.Equal(0, Operator(options, "config", "set", "aNDGameVer", "9.9"));
        Assert.Equal(new[] { "9.9", "9.9" }, new[] { await Version(a), await Version(b) });
    });

    [SkippableFact]
    public Task A_picture_put_through_one_servers_folder_is_served_by_both() => OverOneDatabase(async (options, a, b) =>
    {
        // The random name keeps parallel runs apart and also serves as the last part of the
        // storage path requested below.
        string picture = Path.Join(Path.GetTempPath(), $"tavizo-{Guid.NewGuid():N}.png");
        byte[] bytes = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 7, 8, 9];
        File.WriteAllBytes(picture, bytes);
        try
        {
            using var http = new HttpClient();
            // The token is issued by b but presented to both hosts.
            var signUp = await http.PostAsJsonAsync(new Uri(b.Address, "v1/auth/sign-up"), new { email = "ann@example.org", password = "secret-1" });
            string token = (await signUp.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("accessToken").GetString()!;
            async Task<(int, byte[])> Get(ServerHost server)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Address, "v1/storage/OstrelAds/" + Path.GetFileName(picture)));
                request.Headers.Authorization = new("Bearer", token);
                using var response = await http.SendAsync(request);
                return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
            }
            // A 404 before the put shows that the later 200 is owed to the command.
            Assert.Equal(404, (await Get(a)).Item1);
            Assert.Equal(0, Operator(options, "storage", "put", picture));
            foreach (var server in new[] { a, b })
            {
                var (status, got) = await Get(server);
                Assert.Equal(200, status);
                Assert.Equal(bytes, got);
            }
        }
        finally { File.Delete(picture); }
    });

    [SkippableFact]
    public Task A_reset_form_rendered_by_one_server_posts_to_the_other() => OverOneDatabase(async (options, a, b) =>
    {
        // With UseCookies off the handler keeps no cookie jar, so b receives the cookie set by a
        // only because the test copies it into the header.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false });
        Assert.True((await http.PostAsJsonAsync(new Uri(a.Address, "v1/auth/sign-up"), new { email = "ann@example.org", password = "secret-1" })).IsSuccessStatusCode);
        Assert.True((await http.PostAsJsonAsync(new Uri(a.Address, "v1/auth/reset/request"), new { email = "ann@example.org" })).IsSuccessStatusCode);
        // The reset was requested from a, and options is a's, so the mail is looked for in the
        // right folder; a request sent to b would leave this outbox empty.
        string code = await SessionTests.OutboxCode(options.DataDir);

        using var page = await http.GetAsync(new Uri(a.Address, "reset-password?code=" + Uri.EscapeDataString(code)));
        string html = await page.Content.ReadAsStringAsync();
        // The value is HTML-escaped in the page and has to be posted back unescaped. Without a
        // match the group is an empty string, which the check below catches.
        string formToken = System.Net.WebUtility.HtmlDecode(System.Text.RegularExpressions.Regex.Match(html, "name=\"form-token\"[^>]*value=\"([^\"]+)\"").Groups[1].Value);
        // Keeps the name=value part of each Set-Cookie header and drops its attributes: "n=v;
        // path=/" becomes "n=v". GetValues throws if the page set no cookie.
        string cookie = string.Join("; ", page.Headers.GetValues("Set-Cookie").Select(c => c.Split(';')[0]));
        Assert.NotEqual("", formToken);

        // Both the form token and the cookie were made by a, so b can accept this post only if the
        // two hosts share what protects the form.
        using var post = new HttpRequestMessage(HttpMethod.Post, new Uri(b.Address, "reset-password"))
        {
            Content = new FormUrlEncodedContent(new Dictionary<string, string> { ["form-token"] = formToken, ["code"] = code, ["password"] = "brand-new-1", ["password2"] = "brand-new-1" }),
        };
        post.Headers.Add("Cookie", cookie);
        using var posted = await http.SendAsync(post);
        Assert.Equal(200, (int)posted.StatusCode);
        Assert.Contains("Your password has been changed.", await posted.Content.ReadAsStringAsync());
        Assert.True((await http.PostAsJsonAsync(new Uri(b.Address, "v1/auth/sign-in"), new { email = "ann@example.org", password = "brand-new-1" })).IsSuccessStatusCode);
    });

    /// <summary>One player's road (sign-up, profile, backup, board entry, sign-out and sign-in, removal)
    /// through a client whose requests go to the servers in turn, as a transcript with the player's id
    /// put as &lt;ann&gt;.</summary>
    private static async Task<List<string>> Road(int servers)
    {
        string connection = TestPostgres.NewSchema(out string schema);
        string clientDir = Directory.CreateTempSubdirectory("tavizo-client-").FullName;
        try
        {
            await using var fixture = new ServerFixture();
            File.WriteAllText(Path.Join(fixture.DataDir, GameSettings.FileName),
                $$"""{ "PostgresConnection": {{System.Text.Json.JsonSerializer.Serialize(connection)}} }""");
            await fixture.Start();
            // The second process shares the first one's folder (its settings), as
            // processes behind one balancer share their configuration.
            await using var second = servers == 2 ? await ServerHost.StartAsync(fixture.Options()) : null;
            // With one host the same handler sends everything to a single address, so both runs go
            // through the same client code.
            var balancer = new AlternatingHandler(second == null ? new[] { fixture.Host!.Address } : new[] { fixture.Host!.Address, second.Address });
            using var client = new HttpBackend(fixture.Host!.Address, clientDir, null, null, balancer);

            var log = new List<string>();
            // Note captures this variable, so it has to be set before the first line that contains
            // the id; otherwise the transcripts would differ by their ids. It starts non-empty
            // because string.Replace throws on an empty search text.
            string id = "?";
            void Note(string what, PendingOperation op, object? value) =>
                log.Add($"{what}: {op.Status} {op.Error} {TreeTests.Show(value)}".Replace(id, "<ann>"));
            // Waits until the client is idle, so each write is through before the next step
            // begins. The outcome is not logged here; it shows in the later reads.
            void Write(string path, string? text)
            {
                ServerFixture.Reference(client, path.Split('/')).SetValue(text);
                client.WaitIdle();
            }
            void Read(string path)
            {
                var op = ServerFixture.Done(client, ServerFixture.Reference(client, path.Split('/')).GetValue());
                Note("read " + path, op, op.Value);
            }
            void SignIn(string password)
            {
                var op = ServerFixture.Done(client, client.Auth.SignInWithEmailAndPassword("ann@example.org", password));
                Note("sign in", op, op.Value?.UserId);
            }

            var signUp = ServerFixture.Done(client, client.Auth.CreateUserWithEmailAndPassword("Ann@example.org", "secret-1"));
            id = signUp.Value!.UserId;
            Note("sign up", signUp, signUp.Value.Email);
            string node = $"GameUsers/{id}";
            // PlayerAvatar is written twice, so the transcript shows whether "3" wins over "Test"
            // when the two writes can land on different hosts.
            foreach (var (key, value) in new[] { ("PlayerName", "Ann"), ("PlayerAvatar", "Test"), ("PlayerAvatar", "3"), ("AutoBackup", "True") })
                Write($"{node}/{key}", value);
            foreach (var (key, value) in new[] { ("PlayerScore", "420"), ("MusicMute", "True"), ("PlayerStars", "3,2,0"), ("PlayerLevel", "7") })
                Write($"{node}/GameDataBackup/{key}", value);
            foreach (var (key, value) in new[] { ("Name", "Ann"), ("AvatarURL", ""), ("Score", "120"), ("AvatarID", "3") })
                Write($"LeaderBoards/Survival/{id}/{key}", value);
            Read(node);
            client.Auth.SignOut();
            client.WaitIdle();
            // The account was created with secret-1, so this sign-in is the refused one, and its
            // error becomes part of the compared transcript.
            SignIn("secret-2");
            SignIn("secret-1");
            Read(node);
            Read("LeaderBoards/Survival");
            // A null value removes the whole backup node, and the read that follows records what
            // is left of the profile.
            Write($"{node}/GameDataBackup", null);
            Read(node);

            // Guards the test itself: if one host had received hardly any requests, equal
            // transcripts would prove little. Each address needs at least 6.
            Assert.All(balancer.Sent, sent => Assert.True(sent > 5, $"a server had only {sent} requests"));
            // A default store file in the folder would mean the data went to local disk and not to
            // PostgreSQL.
            Assert.False(File.Exists(Path.Join(fixture.DataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName)));
            return log;
        }
        finally
        {
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
            try { Directory.Delete(clientDir, recursive: true); } catch (IOException) { }
        }
    }
}
