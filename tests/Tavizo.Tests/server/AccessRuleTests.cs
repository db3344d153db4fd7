using Tavizo.Platform;
using Tavizo.Server.Board;
using Tavizo.Server.Rules;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>Who may read and write what, through the game's HTTP client against a real server on loopback.</summary>
public sealed class AccessRuleTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.Start();

    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    /// <summary>
    /// Sends four separate writes with AvatarID after Score, so an entry trimmed for its score can
    /// come back holding the avatar field alone. Waiting here puts one player's entry on the server
    /// before the next player's begins, which fixes who was first when scores tie.
    /// </summary>
    private static void Entry(Tavizo.Backend.Http.HttpBackend client, string board, string id, string name, int score)
    {
        var entry = Reference(client, "LeaderBoards", board, id);
        entry.Child("Name").SetValue(name);
        entry.Child("AvatarURL").SetValue("");
        entry.Child("Score").SetValue(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        entry.Child("AvatarID").SetValue("2");
        client.WaitIdle();
    }

    [Fact]
    public void Two_players_see_each_other_on_a_board_but_neither_reads_writes_or_trims_the_others_data()
    {
        var (ann, annId) = server.SignedUp("ann@example.org");
        var (bob, bobId) = server.SignedUp("bob@example.org");
        Reference(ann, "GameUsers", annId, "PlayerName").SetValue("Ann");
        Entry(ann, "Survival", annId, "Ann", 40);
        Entry(bob, "Survival", bobId, "Bob", 70);

        var board = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read(ann, "LeaderBoards", "Survival"));
        // Compares as a sequence: a map's keys come back in ordinal order, and the ids are sorted
        // here because the server hands them out and either may be first.
        Assert.Equal(new[] { annId, bobId }.OrderBy(x => x, StringComparer.Ordinal), board.Keys);
        Assert.Equal("70", ((IReadOnlyDictionary<string, object?>)board[bobId]!)["Score"]);

        // Bob's reads of Ann's node fail; his writes to it and to her entry are refused and change nothing.
        var peek = Done(bob, Reference(bob, "GameUsers", annId).GetValue());
        Assert.Equal(PendingOperation.Failed, peek.Status);
        Reference(bob, "GameUsers", annId, "PlayerName").SetValue("Mallory");
        Reference(bob, "GameUsers", annId).SetValue(null);
        Reference(bob, "LeaderBoards", "Survival", annId).SetValue(null);
        Reference(bob, "LeaderBoards", "Survival", annId, "Score").SetValue("0");
        // This entry is Bob's own, so ownership does not stop the write; the score's range does.
        Reference(bob, "LeaderBoards", "Survival", bobId, "Score").SetValue("99999999");
        // Nothing orders one client's writes before another's reads. Without this wait Ann's reads
        // could pass simply because Bob's writes had not arrived yet.
        bob.WaitIdle();
        Assert.Equal("Ann", Read(ann, "GameUsers", annId, "PlayerName"));
        Assert.Equal("40", Read(ann, "LeaderBoards", "Survival", annId, "Score"));
        Assert.Equal("70", Read(ann, "LeaderBoards", "Survival", bobId, "Score"));
        // Unchanged values alone could also mean lost writes. These two texts show that the server
        // refused them, one for ownership and one for the score's range.
        Assert.Contains(server.Problems, p => p.Contains("only your own"));
        Assert.Contains(server.Problems, p => p.Contains($"from 0 to {TreeAccess.MaxSurvivalScore}"));

        // The root and the whole of GameUsers are nobody's to read; a player's own entry is its to remove.
        Assert.Equal(PendingOperation.Failed, Done(ann, ann.Database.Root.GetValue()).Status);
        Assert.Equal(PendingOperation.Failed, Done(ann, Reference(ann, "GameUsers").GetValue()).Status);
        Reference(bob, "LeaderBoards", "Survival", bobId).SetValue(null);
        bob.WaitIdle();
        Assert.Null(Read(ann, "LeaderBoards", "Survival", bobId));
    }

    [Theory]
    [InlineData("Score", "12", true)]
    [InlineData("Score", "-1", false)]
    [InlineData("Score", "8641", false)]
    [InlineData("Score", "012", false)]
    [InlineData("Score", " 5", false)]
    [InlineData("AvatarID", "-1", true)]
    [InlineData("AvatarID", "-2", false)]
    [InlineData("AvatarURL", "", true)]
    [InlineData("AvatarURL", "https://photos.example.org/a.png", false)]
    [InlineData("AvatarURL", "javascript:alert(1)", false)]
    [InlineData("Nickname", "x", false)]
    public async Task Each_field_of_an_entry_is_checked(string field, string text, bool stored)
    {
        var (ann, annId) = server.SignedUp("ann@example.org");
        var login = await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "secret-1" });
        string? token = login.Body.GetProperty("accessToken").GetString();
        // An entry is on the board, where its fields can be read, once it has a score.
        Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "LeaderBoards", "Survival", annId, "Score" }, value = "1" }, token)).Status);
        var (status, _, _) = await server.Post("v1/tree/write", new { path = new[] { "LeaderBoards", "Survival", annId, field }, value = text }, token);
        Assert.Equal(stored ? 204 : 403, status);
        Assert.Equal(stored ? text : field == "Score" ? "1" : null, Read(ann, "LeaderBoards", "Survival", annId, field));
    }

    [Fact]
    public void The_server_keeps_a_board_to_its_best_fifty_whatever_the_clients_trim()
    {
        // Player i scores 10 + i, so with a size of 50 the first fifty hold 10 to 59 and player 0
        // is the lowest. The two extra players, at the end of the list, arrive when the board is
        // already full.
        var players = Enumerable.Range(0, BoardKeeper.Size + 2).Select(i => server.SignedUp($"p{i}@example.org")).ToList();
        // Everyone scores 10 but the last two: one scores 5 (off the full board), one ties the lowest.
        for (int i = 0; i < BoardKeeper.Size; i++) Entry(players[i].Client, "Survival", players[i].Id, $"P{i}", 10 + i);
        Entry(players[^2].Client, "Survival", players[^2].Id, "Low", 5);
        Entry(players[^1].Client, "Survival", players[^1].Id, "Tie", 10);
        foreach (var p in players) p.Client.WaitIdle();
        // As the game's own pass does, the newcomer removes its entry, trimmed on its score but for the
        // avatar field written after it; the low one's was trimmed by the writes of others.
        Reference(players[^1].Client, "LeaderBoards", "Survival", players[^1].Id).SetValue(null);
        players[^1].Client.WaitIdle();

        var board = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read(players[0].Client, "LeaderBoards", "Survival"));
        Assert.Equal(BoardKeeper.Size, board.Count);
        Assert.DoesNotContain(players[^2].Id, board.Keys);
        // The newcomer's tie with the lowest score ranks after the entry that was there first.
        Assert.DoesNotContain(players[^1].Id, board.Keys);
        // A remainder made of the avatar field alone would have no Score, so this also shows that
        // no trimmed entry left a piece behind.
        Assert.All(board.Values, e => Assert.True(((IReadOnlyDictionary<string, object?>)e!).ContainsKey("Score")));

        // A better score enters and pushes out the lowest.
        Entry(players[^1].Client, "Survival", players[^1].Id, "Tie", 100);
        players[^1].Client.WaitIdle();
        board = (IReadOnlyDictionary<string, object?>)Read(players[0].Client, "LeaderBoards", "Survival")!;
        Assert.Equal(BoardKeeper.Size, board.Count);
        Assert.Contains(players[^1].Id, board.Keys);
        // Player 0 had the lowest score, 10, so the newcomer's 100 costs that entry its place and
        // the count stays the same.
        Assert.DoesNotContain(players[0].Id, board.Keys);
    }

    [Fact]
    public async Task Sizes_are_bounded_per_text_per_node_and_per_request()
    {
        var (ann, annId) = server.SignedUp("ann@example.org");
        var login = await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "secret-1" });
        string token = login.Body.GetProperty("accessToken").GetString()!;
        // A new player's node starts with no leaves, so exactly MaxPlayerLeaves writes of new keys
        // succeed and the limit itself is still allowed.
        for (int i = 0; i < TreeAccess.MaxPlayerLeaves; i++)
            Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", annId, "k" + i }, value = "v" }, token)).Status);
        Assert.Equal(413, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", annId, "one-more" }, value = "v" }, token)).Status);
        // The node is full, but k0 exists already: replacing a leaf adds none, so it passes where
        // a new key was just refused.
        Assert.Equal(204, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", annId, "k0" }, value = "again" }, token)).Status);
        // Both long values go to k1, which exists, so the leaf count plays no part: 70,000
        // characters are too many for one text and give 400, while 300,000 make the whole request
        // too large and give 413.
        Assert.Equal(400, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", annId, "k1" }, value = new string('x', 70_000) }, token)).Status);
        Assert.Equal(413, (await server.Post("v1/tree/write", new { path = new[] { "GameUsers", annId, "k1" }, value = new string('x', 300_000) }, token)).Status);
        Assert.Equal("again", Read(ann, "GameUsers", annId, "k0"));
    }
}
