/*
 * Checks that a player's export holds that player's data alone, and that deleting an account, with
 * its password or by the operator's command, takes its data away and leaves other players' in
 * place. The server tests fill a running server through the game's client, then look at the
 * outcome over plain HTTP, through another player's client or in the SQLite file itself. The
 * embedded tests play one scenario over two kinds of store, with no server between.
 */
using System.Text.Json;
using Tavizo.Platform;
using Tavizo.Server.Operator;
using Tavizo.Tests.Backend;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>A player's data is the player's: all of it given on request, and all of it gone when the
/// account is deleted, by the player (with the password) or by the operator.</summary>
public sealed class AccountDeletionTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each test has its own server and
    /// can sign up the same addresses.
    /// </summary>
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.Start();

    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    /// <summary>An account with a profile, a backup value and a board entry, and another player beside it.</summary>
    private (Tavizo.Backend.Http.HttpBackend Client, string Id) Player(string email, string name, int score)
    {
        var (client, id) = server.SignedUp(email);
        Reference(client, "GameUsers", id, "PlayerName").SetValue(name);
        Reference(client, "GameUsers", id, "GameDataBackup", "PlayerLevel").SetValue("7");
        Reference(client, "LeaderBoards", "Survival", id, "Name").SetValue(name);
        // The score puts the entry on the board, where other players can read it. It is stored as
        // text, so the export test expects "40" and not a number.
        Reference(client, "LeaderBoards", "Survival", id, "Score").SetValue(score.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // SetValue is not waited for, so without this a test could look before the writes have
        // reached the server.
        client.WaitIdle();
        return (client, id);
    }

    /// <summary>
    /// Signs in afresh for raw requests, which opens one more session beside the client's own. It
    /// relies on the password that SignedUp gave the account.
    /// </summary>
    private async Task<string> Token(string email) =>
        (await server.Post("v1/auth/sign-in", new { email, password = "secret-1" })).Body.GetProperty("accessToken").GetString()!;

    [Fact]
    public async Task The_export_holds_what_is_kept_of_the_player_and_no_one_elses()
    {
        var (_, annId) = Player("ann@example.org", "Ann", 40);
        Player("bob@example.org", "Bob", 70);
        using var request = new HttpRequestMessage(HttpMethod.Get, "v1/account/export");
        // The token goes on this one request and not on the shared client, so the last request of
        // the test is sent without a sign-in and gets 401.
        request.Headers.Authorization = new("Bearer", await Token("ann@example.org"));
        var response = await server.Raw.SendAsync(request);
        var export = JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement;
        Assert.Equal(annId, export.GetProperty("account").GetProperty("id").GetString());
        Assert.Equal("ann@example.org", export.GetProperty("account").GetProperty("email").GetString());
        Assert.Equal("7", export.GetProperty("playerNode").GetProperty("GameDataBackup").GetProperty("PlayerLevel").GetString());
        Assert.Equal("40", export.GetProperty("boards").GetProperty("Survival").GetProperty("Score").GetString());
        // One session comes from the sign-up in Player and one from the sign-in in Token. Another
        // sign-in added to this test would change the count.
        Assert.Equal(2, export.GetProperty("sessions").GetArrayLength());
        string text = export.GetRawText();
        Assert.DoesNotContain("Bob", text);
        // The quotes in the pattern make it look for a property named hash, in upper or lower
        // case, and not for the word inside some other text.
        Assert.DoesNotContain("\"hash\"", text, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(401, (int)(await server.Raw.GetAsync("v1/account/export")).StatusCode);
    }

    [Fact]
    public async Task Deleting_the_account_takes_its_password_and_leaves_nothing_of_it()
    {
        var (ann, annId) = Player("ann@example.org", "Ann", 40);
        var (bob, bobId) = Player("bob@example.org", "Bob", 70);
        string token = await Token("ann@example.org");

        // A valid token with a wrong password gets 403, and the right password without a token
        // gets 401: deletion needs both.
        var wrong = await server.Post("v1/account/delete", new { password = "not-hers" }, token);
        Assert.Equal(403, wrong.Status);
        Assert.Equal(401, (await server.Post("v1/account/delete", new { password = "secret-1" })).Status);
        // Ann's client still reads her name, so neither refused request removed anything or ended
        // her session.
        Assert.Equal("Ann", Read(ann, "GameUsers", annId, "PlayerName"));

        // Through the game's own client: it ends signed out.
        var op = Done(ann, ann.Auth.DeleteAccount("secret-1", null));
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        Assert.Null(ann.Auth.CurrentUser);

        // This token belongs to the separate sign-in made by Token, so the deletion made through
        // the client must end the account's other sessions as well.
        Assert.Equal(401, (await server.Post("v1/tree/read", new { path = new[] { "GameUsers", annId } }, token)).Status);
        Assert.Equal(401, (await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "secret-1" })).Status);
        // Bob does the reading because Ann can no longer sign in. The board must hold his entry
        // alone, which shows both that hers went and that his stayed.
        var board = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read(bob, "LeaderBoards", "Survival"));
        Assert.Equal(new[] { bobId }, board.Keys);
        Assert.Equal("Bob", Read(bob, "GameUsers", bobId, "PlayerName"));
        // The database file is read directly, since rows left in these tables would not show
        // through the game's client.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Join(server.DataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName)}"))
        {
            c.Open();
            foreach (var (table, column) in new[] { ("accounts", "id"), ("sessions", "account_id"), ("write_counts", "account_id") })
            {
                using var count = c.CreateCommand();
                // A parameter can stand only for a value, so the table and column names are put
                // into the text. They come from the fixed list above.
                count.CommandText = $"SELECT COUNT(*) FROM {table} WHERE {column} = $id";
                count.Parameters.AddWithValue("$id", annId);
                Assert.Equal(0L, (long)count.ExecuteScalar()!);
            }
            using var leaves = c.CreateCommand();
            // The id is looked for anywhere in the path, so one query covers the player's node and
            // the board entries, whose paths hold the id at different depths.
            leaves.CommandText = "SELECT COUNT(*) FROM tree_leaves WHERE instr(path, $id) > 0";
            leaves.Parameters.AddWithValue("$id", annId);
            Assert.Equal(0L, (long)leaves.ExecuteScalar()!);
        }
        // The address is free again.
        server.SignedUp("ann@example.org");
    }

    /// <summary>
    /// The operator needs no password and may name the account by id or by address.
    /// </summary>
    [Theory]
    [InlineData("by e-mail")]
    [InlineData("by id")]
    public void The_operator_deletes_an_account_too(string how)
    {
        var (_, annId) = Player("ann@example.org", "Ann", 40);
        var (bob, _) = Player("bob@example.org", "Bob", 70);
        var output = new StringWriter();
        // The address is written with capitals that the sign-up did not have, so the command must
        // find it whatever the case.
        string who = how == "by id" ? annId : "Ann@Example.org";
        Assert.Equal(0, OperatorCommands.Run(server.Options(), ["user", "delete", who], output, _ => { }));
        Assert.Contains(annId, output.ToString());
        // Bob's entry keeps the board from being empty, so the read gives a dictionary to look in.
        Assert.DoesNotContain(annId, ((IReadOnlyDictionary<string, object?>)Read(bob, "LeaderBoards", "Survival")!).Keys);
        // The same command run again finds no account and answers 2 instead of 0.
        Assert.Equal(2, OperatorCommands.Run(server.Options(), ["user", "delete", who], output, _ => { }));
    }
}

/// <summary>The embedded store deletes an account as the server does.</summary>
public abstract class EmbeddedAccountDeletionTests : IDisposable
{
    /// <summary>
    /// xUnit does not run an abstract class itself. The inherited test runs once through each of
    /// these two, which differ only in the store they pass down.
    /// </summary>
    public sealed class OverSqlite() : EmbeddedAccountDeletionTests(StoreKind.Sqlite);
    public sealed class OverPostgres() : EmbeddedAccountDeletionTests(StoreKind.Postgres);

    private readonly StoreFixture fixture;

    protected EmbeddedAccountDeletionTests(StoreKind kind) => fixture = new StoreFixture(kind);

    public void Dispose() => fixture.Dispose();

    [SkippableFact]
    public void The_password_deletes_the_account_its_node_and_its_entries()
    {
        var cloud = fixture.Open();
        var ann = StoreFixture.Done(cloud, cloud.Auth!.CreateUserWithEmailAndPassword("ann@example.org", "secret-1")).Value!;
        var root = cloud.Database!.Root;
        root.Child("GameUsers").Child(ann.UserId).Child("PlayerName").SetValue("Ann");
        root.Child("LeaderBoards").Child("Survival").Child(ann.UserId).Child("Score").SetValue("5");
        // An entry under an id that is not Ann's, there to show that the deletion takes only her
        // entry off the board.
        root.Child("LeaderBoards").Child("Survival").Child("someone").Child("Score").SetValue("9");

        // A wrong password must fail and also leave the user signed in, as the next line checks.
        Assert.Equal(PendingOperation.Failed, StoreFixture.Done(cloud, cloud.Auth.DeleteAccount("wrong-one", null)).Status);
        Assert.NotNull(cloud.Auth.CurrentUser);
        var deleted = StoreFixture.Done(cloud, cloud.Auth.DeleteAccount("secret-1", null));
        Assert.True(deleted.Status == PendingOperation.Done, $"the deletion failed: {deleted.Error} ({string.Join("; ", fixture.Problems)})");
        Assert.Null(cloud.Auth.CurrentUser);

        Assert.Null(StoreFixture.Done(cloud, root.Child("GameUsers").Child(ann.UserId).GetValue()).Value);
        var board = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(StoreFixture.Done(cloud, root.Child("LeaderBoards").Child("Survival").GetValue()).Value);
        Assert.Equal(new[] { "someone" }, board.Keys);
        // The right password no longer signs in, so the account itself is gone and not only its
        // data.
        Assert.Equal(PendingOperation.Failed, StoreFixture.Done(cloud, cloud.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Status);
    }
}
