/*
 * Sends a started server what a proper game client would not: broken JSON, chunks and forms, and
 * more writes than an account may make. HostileInputTests posts bodies as raw text, or over a bare
 * socket, and checks both the status and the reason in the answer. AccountBoundTests checks the
 * limit on writes and which boards take entries, using a second server over the same store and the
 * operator's commands. Each test has its own server and store, so accounts and counts don't carry
 * over from one to the next.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Tavizo.Leaderboard;
using Tavizo.Server;
using Tavizo.Server.Rules;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>What a hostile or broken client sends: every such request gets a 4xx with its reason,
/// never a 500, and the bounds of one account hold however the writes arrive.</summary>
public sealed class HostileInputTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.Start();

    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    /// <summary>
    /// The fixture makes the account through a game client and gives back no token, so a sign-in
    /// over HTTP follows to get one. The password here must be the one the fixture signs up with.
    /// </summary>
    private async Task<(string Token, string Id)> SignIn(string email)
    {
        var (_, id) = server.SignedUp(email);
        var login = await server.Post("v1/auth/sign-in", new { email, password = "secret-1" });
        return (login.Body.GetProperty("accessToken").GetString()!, id);
    }

    /// <summary>
    /// Posts the text exactly as given, since a serializer could not produce most of these bodies.
    /// Without a bearer the request goes out unsigned.
    /// </summary>
    private async Task<(int Status, string Body)> Send(string route, string json, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        if (bearer != null) request.Headers.Authorization = new("Bearer", bearer);
        var response = await server.Raw.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Throws when the body is not JSON or has no error member, so each use also checks the form of
    /// the refusal.
    /// </summary>
    private static string Reason(string body) => JsonDocument.Parse(body).RootElement.GetProperty("error").GetString()!;

    /// <summary>
    /// JSON escapes can spell half of a surrogate pair, which is not valid Unicode text. Nine
    /// routes get four bodies each, and all 36 answers must name this fault, even where the bad
    /// text sits in a member the route doesn't read.
    /// </summary>
    [Fact]
    public async Task A_lone_surrogate_anywhere_in_a_body_is_refused_on_every_route()
    {
        var (token, id) = await SignIn("ann@example.org");
        string[] routes =
        {
            "v1/auth/sign-up", "v1/auth/sign-in", "v1/auth/sign-in/credential", "v1/auth/reset/request", "v1/auth/reset/confirm",
            "v1/auth/refresh", "v1/tree/read", "v1/tree/write", "v1/installations",
        };
        // As a value, as a reversed pair, in a name, and deep inside a value no route reads.
        string[] bodies =
        {
            """{"email":"\ud800a@x.org","password":"secret-123","path":["GameUsers","\ud800"],"value":"v","token":"t"}""",
            """{"email":"a@x.org","password":"\udc00\ud800","refreshToken":"\udfff","idToken":"\ud800"}""",
            """{"\ud800":"a","path":["GameUsers"]}""",
            """{"email":"a@x.org","extra":[{"deep":["\ud83d"]}]}""",
        };
        foreach (var route in routes)
            foreach (var body in bodies)
            {
                // The token goes with every request, so that a route that needs a signed-in player
                // can't answer 401 instead.
                var (status, text) = await Send(route, body, token);
                Assert.True(status == 400, $"{route} answered {status} to {body}: {text}");
                Assert.Contains("not well-formed", Reason(text));
            }
        // A well-formed pair is a text like any other.
        Assert.Equal(204, (await Send("v1/tree/write", $$"""{"path":["GameUsers","{{id}}","PlayerName"],"value":"\ud83d\ude00"}""", token)).Status);
    }

    /// <summary>
    /// The first size is too large for a signed 64-bit number, the second is not hexadecimal, and
    /// the third promises three bytes but has XY where the line break should follow abc.
    /// </summary>
    [Theory]
    [InlineData("FFFFFFFFFFFFFFFF\r\nabc\r\n0\r\n\r\n")]
    [InlineData("zz\r\nabc\r\n0\r\n\r\n")]
    [InlineData("3\r\nabcXY0\r\n\r\n")]
    public async Task A_malformed_chunked_body_is_a_400_with_its_reason_and_the_server_goes_on(string chunks)
    {
        // HttpClient frames chunks correctly by itself, so the request is written by hand on a
        // socket.
        using var socket = new TcpClient();
        await socket.ConnectAsync("127.0.0.1", server.Host!.Address.Port);
        var stream = socket.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(
            "POST /v1/auth/sign-up HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Type: application/json\r\nTransfer-Encoding: chunked\r\n\r\n" + chunks));
        var answer = new StringBuilder();
        var buffer = new byte[4096];
        // A server that kept the connection open would leave the read waiting; the limit turns
        // that into a failed test.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        int read;
        // The server closes the connection after its answer.
        while ((read = await stream.ReadAsync(buffer, timeout.Token)) > 0) answer.Append(Encoding.UTF8.GetString(buffer, 0, read));
        string text = answer.ToString();
        Assert.StartsWith("HTTP/1.1 400", text);
        Assert.Contains("chunk", text, StringComparison.OrdinalIgnoreCase);
        // A new request on another connection shows that the bad one did no harm to the rest.
        Assert.Equal(200, (int)(await server.Raw.GetAsync("v1/config")).StatusCode);
    }

    /// <summary>
    /// The rows are an empty body, JSON that is not an object, an object cut short, and a second
    /// object after the first.
    /// </summary>
    [Theory]
    [InlineData("", 400)]
    [InlineData("null", 400)]
    [InlineData("[1]", 400)]
    [InlineData("{\"email\":", 400)]
    [InlineData("{\"email\":\"a@x.org\"} {}", 400)]
    public async Task Other_bad_bodies_are_refused_with_a_reason(string body, int status)
    {
        var (got, text) = await Send("v1/auth/sign-in", body);
        Assert.Equal(status, got);
        Assert.NotEmpty(Reason(text));
        // Too deep for the reader, and too large for the server.
        Assert.Equal(400, (await Send("v1/auth/sign-up", new string('[', 5000))).Status);
        // The value alone is as long as the limit, and the 12 characters around it take the body
        // past it. The size is refused with 413, not the 400 of a malformed body.
        var (large, why) = await Send("v1/auth/sign-up", "{\"email\":\"" + new string('a', (int)ServerHost.MaxRequestBytes) + "\"}");
        Assert.Equal(413, large);
        Assert.Contains("at most", Reason(why));
    }

    /// <summary>
    /// These bodies are valid JSON with a member missing or of the wrong type. Some paths name a
    /// player x who is not the signed-in one, yet the answer is 400 and not a refusal of access:
    /// the shape is judged first.
    /// </summary>
    [Theory]
    [InlineData("v1/tree/write", """{"path":"GameUsers","value":"v"}""")]
    [InlineData("v1/tree/write", """{"path":["GameUsers",5],"value":"v"}""")]
    [InlineData("v1/tree/write", """{"path":["GameUsers",null],"value":"v"}""")]
    [InlineData("v1/tree/write", """{"path":["GameUsers","x","PlayerName"]}""")]
    [InlineData("v1/tree/write", """{"path":["GameUsers","x","PlayerName"],"value":5}""")]
    [InlineData("v1/tree/read", """{"value":"v"}""")]
    [InlineData("v1/auth/sign-in", """{"email":["a@x.org"],"password":"secret-1"}""")]
    [InlineData("v1/auth/sign-in/credential", """{"idToken":"t","refreshed":"yes"}""")]
    public async Task A_body_of_the_wrong_shape_is_a_400_with_its_reason(string route, string json)
    {
        var (token, _) = await SignIn("ann@example.org");
        var (status, text) = await Send(route, json, token);
        Assert.True(status == 400, $"{route} answered {status} to {json}: {text}");
        Assert.Equal("The request is not the JSON object this route takes.", Reason(text));
    }

    /// <summary>
    /// The body itself is a good sign-in request, so only the header can be the cause of the
    /// refusal.
    /// </summary>
    [Theory]
    [InlineData("text/plain")]
    [InlineData("application/x-www-form-urlencoded")]
    [InlineData(null)]
    public async Task A_body_that_is_not_sent_as_json_is_refused_with_a_reason(string? type)
    {
        var content = new StringContent("""{"email":"a@x.org","password":"secret-1"}""");
        // StringContent sets text/plain by itself, so null has to be assigned to send no
        // Content-Type at all.
        content.Headers.ContentType = type == null ? null : new(type);
        var response = await server.Raw.PostAsync("v1/auth/sign-in", content);
        Assert.Equal(415, (int)response.StatusCode);
        Assert.Contains("Content-Type: application/json", Reason(await response.Content.ReadAsStringAsync()));
    }

    [Theory]
    [InlineData("application/x-www-form-urlencoded", "many values")]
    [InlineData("application/x-www-form-urlencoded", "a long key")]
    [InlineData("multipart/form-data; boundary=xx", "garbage")]
    public async Task A_form_beyond_the_limits_or_not_well_made_is_a_400(string type, string what)
    {
        string body = what switch
        {
            "many values" => string.Join('&', Enumerable.Range(0, 3000).Select(i => $"a{i}=1")),
            "a long key" => new string('a', 5000) + "=1",
            _ => "garbage",
        };
        // The constructor takes a bare media type without parameters, so the type is cut at the
        // semicolon there and the whole header, boundary included, is set afterwards.
        var response = await server.Raw.PostAsync("reset-password", new StringContent(body, Encoding.UTF8, type.Split(';')[0]) { Headers = { ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse(type) } });
        Assert.Equal(400, (int)response.StatusCode);
        Assert.Contains("form could not be read", Reason(await response.Content.ReadAsStringAsync()));
    }

    /// <summary>
    /// Each request adds a different key, so a server that counted the leaves and then wrote in
    /// separate steps would let too many in. The test needs MaxPlayerLeaves to be no more than 200,
    /// and the fixture's write limit must let all 200 through, because a 429 fails it.
    /// </summary>
    [Fact]
    public async Task A_player_node_holds_its_bound_when_two_hundred_new_keys_arrive_at_once()
    {
        var (token, id) = await SignIn("ann@example.org");
        var statuses = await Task.WhenAll(Enumerable.Range(0, 200).Select(i =>
            Send("v1/tree/write", JsonSerializer.Serialize(new { path = new[] { "GameUsers", id, "k" + i }, value = "v" }), token)));
        Assert.Equal(TreeAccess.MaxPlayerLeaves, statuses.Count(s => s.Status == 204));
        Assert.All(statuses, s => Assert.Contains(s.Status, new[] { 204, 413 }));
        // The stored node is counted as well as the answers. The two agree only because the node
        // starts empty and each accepted write really is kept.
        var node = await server.Post("v1/tree/read", new { path = new[] { "GameUsers", id } }, token);
        Assert.Equal(TreeAccess.MaxPlayerLeaves, node.Body.GetProperty("value").EnumerateObject().Count());
    }
}

/// <summary>What one account may store: tree writes a minute, counted in the store so that two
/// servers over one store hold the limit between them, and boards only where the game or the operator opens them.</summary>
public sealed class AccountBoundTests : IAsyncLifetime
{
    /// <summary>
    /// Five writes a minute is few enough for a test to use up with single requests.
    /// </summary>
    private readonly ServerFixture server = new() { TreeWritesPerMinute = 5 };

    public Task InitializeAsync() => server.Start();

    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    /// <summary>An account signed up over raw HTTP: no game client registers its installation, so
    /// every write counted is the test's own.</summary>
    private async Task<(string Token, string Id)> SignIn(string email)
    {
        var signUp = await server.Post("v1/auth/sign-up", new { email, password = "secret-1" });
        return (signUp.Body.GetProperty("accessToken").GetString()!, signUp.Body.GetProperty("user").GetProperty("id").GetString()!);
    }

    [Fact]
    public async Task Tree_writes_are_limited_per_account_across_servers_over_one_store()
    {
        var (ann, annId) = await SignIn("ann@example.org");
        var (bob, bobId) = await SignIn("bob@example.org");
        await using var second = await ServerHost.StartAsync(server.Options());
        using var other = new HttpClient { BaseAddress = second.Address };
        var statuses = new List<int>();
        // Requests 0, 2 and 4 go to the first server and 1, 3 and 5 to the second. Neither sees
        // more than three, so separate counts would refuse nothing; only the shared count reaches
        // five and refuses the last.
        for (int i = 0; i < 6; i++)
        {
            // Alternately on either server: both count in the one store.
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/tree/write")
            {
                Content = System.Net.Http.Json.JsonContent.Create(new { path = new[] { "GameUsers", annId, "k" + i }, value = "v" }),
            };
            request.Headers.Authorization = new("Bearer", ann);
            var response = await (i % 2 == 0 ? server.Raw : other).SendAsync(request);
            statuses.Add((int)response.StatusCode);
            // The refusal must also tell the client how long to wait.
            if (i == 5) Assert.True(response.Headers.RetryAfter?.Delta > TimeSpan.Zero);
        }
        Assert.Equal(new[] { 204, 204, 204, 204, 204, 429 }, statuses);
        // New installations are rows too: they count with the writes.
        Assert.Equal(429, (await server.Post("v1/installations", new { }, ann)).Status);
        // Another account has its own count; the next minute starts afresh.
        Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", bobId, "k" }, value = "v" }, bob)).Status);
        // The limit follows the fixture's clock, so the test moves that on instead of waiting a
        // real minute.
        server.Now = server.Now.AddMinutes(1);
        Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", annId, "k9" }, value = "v" }, ann)).Status);
    }

    [Fact]
    public async Task Boards_take_entries_only_where_the_game_or_the_operator_opened_them()
    {
        var (ann, annId) = await SignIn("ann@example.org");
        // Builds a write to Ann's own entry, so that the board's name is the only thing that
        // differs between the attempts.
        object Score(string board) => new { path = new[] { "LeaderBoards", board, annId, "Score" }, value = "10" };
        Assert.Equal(204, (await server.Post("v1/tree/write", Score(BoardNames.Survival), ann)).Status);
        var refused = await server.Post("v1/tree/write", Score("Mine"), ann);
        Assert.Equal(403, refused.Status);
        Assert.Contains("no board", refused.Body.GetProperty("error").GetString());
        // A board that isn't open has no public page either.
        Assert.Equal(404, (int)(await server.Raw.GetAsync("boards/Mine")).StatusCode);

        var output = new StringWriter();
        // The command runs beside the live server, and the very next write must be accepted
        // without a restart.
        Assert.Equal(0, Tavizo.Server.Operator.OperatorCommands.Run(server.Options(), ["board", "open", "Mine"], output, _ => { }));
        Assert.Equal(204, (await server.Post("v1/tree/write", Score("Mine"), ann)).Status);
        Assert.Equal(200, (int)(await server.Raw.GetAsync("boards/Mine")).StatusCode);
        Assert.Equal(0, Tavizo.Server.Operator.OperatorCommands.Run(server.Options(), ["board", "list"], output, _ => { }));
        Assert.Contains("Mine\topened", output.ToString());

        // Closed again, its entries go with it.
        Assert.Equal(0, Tavizo.Server.Operator.OperatorCommands.Run(server.Options(), ["board", "close", "Mine"], output, _ => { }));
        Assert.Equal(403, (await server.Post("v1/tree/write", Score("Mine"), ann)).Status);
        var read = await server.Post("v1/tree/read", new { path = new[] { "LeaderBoards", "Mine" } }, ann);
        // Reading a closed board is no error; its value is null, which shows that Ann's score was
        // deleted and not just hidden from new writes.
        Assert.Equal(JsonValueKind.Null, read.Body.GetProperty("value").ValueKind);
    }
}
