using System.Net.Http.Json;
using System.Text.Json;

namespace Tavizo.Tests.Server;

/// <summary>
/// Players signed up on the servers who send their board entries all at once, as the game sends them
/// (Name, AvatarURL, Score, AvatarID, one write after another), each write to the next server in
/// turn, and what the game's order says the board must then hold.
/// </summary>
public sealed class BoardCrowd : IDisposable
{
    public const string Board = "Survival";
    public const int Size = 50;

    public sealed record Player(int Index, string Id, string Token);

    private readonly HttpClient http = new(new SocketsHttpHandler { MaxConnectionsPerServer = 1024 }) { Timeout = TimeSpan.FromSeconds(60) };
    private readonly IReadOnlyList<Uri> servers;

    public List<Player> Players { get; } = new();

    /// <summary>Every player's fields as last acknowledged, the score included.</summary>
    public Dictionary<string, Dictionary<string, string>> Sent { get; } = new();

    private BoardCrowd(IReadOnlyList<Uri> servers) => this.servers = servers;

    public static async Task<BoardCrowd> SignUp(IReadOnlyList<Uri> servers, int players)
    {
        var crowd = new BoardCrowd(servers);
        var made = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
        {
            using var answer = await crowd.http.PostAsJsonAsync(new Uri(servers[i % servers.Count], "v1/auth/sign-up"),
                new { email = $"crowd{i}@example.org", password = "secret-1" });
            Assert.True(answer.IsSuccessStatusCode, $"sign-up {i}: {(int)answer.StatusCode}");
            var body = await answer.Content.ReadFromJsonAsync<JsonElement>();
            return new Player(i, body.GetProperty("user").GetProperty("id").GetString()!, body.GetProperty("accessToken").GetString()!);
        }));
        crowd.Players.AddRange(made);
        return crowd;
    }

    /// <summary>The entry as the game writes it in a round.</summary>
    public static Dictionary<string, string> Entry(Player p, int round, int score) => new()
    {
        ["Name"] = $"player {p.Index} round {round}",
        // Players without an account photo: a board takes only the writer's own copy, else nothing.
        ["AvatarURL"] = "",
        ["Score"] = score.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ["AvatarID"] = round.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>All the players' entries at once; each write must be acknowledged.</summary>
    public async Task Send(IEnumerable<(Player Player, Dictionary<string, string> Entry)> entries)
    {
        await Task.WhenAll(entries.Select(async e =>
        {
            int turn = e.Player.Index;
            foreach (var field in new[] { "Name", "AvatarURL", "Score", "AvatarID" })
            {
                int status = await Write(servers[turn++ % servers.Count], e.Player, field, e.Entry[field]);
                Assert.True(status == 204, $"player {e.Player.Index} writing {field}: {status}");
            }
            lock (Sent) Sent[e.Player.Id] = e.Entry;
        }));
    }

    /// <summary>One field of the player's entry, or with no field the whole entry (a null value removes).</summary>
    public async Task<int> Write(Uri server, Player p, string? field, string? value)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "v1/tree/write"))
        {
            Content = JsonContent.Create(new { path = field == null ? new[] { "LeaderBoards", Board, p.Id } : new[] { "LeaderBoards", Board, p.Id, field }, value }),
        };
        request.Headers.Authorization = new("Bearer", p.Token);
        using var answer = await http.SendAsync(request);
        return (int)answer.StatusCode;
    }

    /// <summary>The board as one server reads it: each entry's fields by player id.</summary>
    public async Task<Dictionary<string, Dictionary<string, string>>> Read(Uri server)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(server, "v1/tree/read"))
        {
            Content = JsonContent.Create(new { path = new[] { "LeaderBoards", Board } }),
        };
        request.Headers.Authorization = new("Bearer", Players[0].Token);
        using var answer = await http.SendAsync(request);
        Assert.Equal(200, (int)answer.StatusCode);
        var value = (await answer.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("value");
        var board = new Dictionary<string, Dictionary<string, string>>();
        if (value.ValueKind != JsonValueKind.Object) return board;
        foreach (var entry in value.EnumerateObject())
            board[entry.Name] = entry.Value.EnumerateObject().ToDictionary(f => f.Name, f => f.Value.GetString()!);
        return board;
    }

    /// <summary>The best <see cref="Size"/> of what was sent, when no two scores tie.</summary>
    public Dictionary<string, Dictionary<string, string>> Best() =>
        Sent.OrderByDescending(e => int.Parse(e.Value["Score"], System.Globalization.CultureInfo.InvariantCulture))
            .ThenBy(e => e.Key, StringComparer.Ordinal).Take(Size).ToDictionary(e => e.Key, e => e.Value);

    /// <summary>Asserts that every server reads the board as <paramref name="expected"/>, field for field.</summary>
    public async Task Holds(Dictionary<string, Dictionary<string, string>> expected, string when)
    {
        foreach (var server in servers)
        {
            var board = await Read(server);
            var missing = expected.Keys.Except(board.Keys).ToList();
            var extra = board.Keys.Except(expected.Keys).ToList();
            var wrong = expected.Keys.Intersect(board.Keys)
                .Where(id => !(board[id].Count == expected[id].Count && !board[id].Except(expected[id]).Any())).ToList();
            Assert.True(missing.Count + extra.Count + wrong.Count == 0,
                $"{when}, through {server}: {missing.Count} missing, {extra.Count} not among the best, {wrong.Count} with other fields"
                + (wrong.Count > 0 ? $", e.g. {string.Join(", ", board[wrong[0]].Select(f => f.Key + "=" + f.Value))}" : ""));
        }
    }

    public void Dispose() => http.Dispose();
}
