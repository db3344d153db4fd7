/*
 * Runs the desktop game headless against a real server, and steers that server through the
 * operator's commands. Game calls the program's Main in this process and reads back the state it
 * dumps; Operator runs a command over the fixture's options, so it acts on the data the running
 * server uses. The tests change something through one of these ways, or through a client, and look
 * for it through another. Game state and Console.Error belong to the whole process, so these tests
 * must not run beside others that use them, and session state is reset before each new game.
 */
using System.Text.Json;
using Tavizo.App;
using Tavizo.Platform;
using Tavizo.Server;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>The whole game, headless, against a started server; and the operator's commands that steer it.</summary>
[Collection(TestCollections.ProcessWide)]
public sealed class GameOverServerTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each test starts with an empty
    /// folder. Runs of Game within one test share it, and the second finds what the first left
    /// there.
    /// </summary>
    private readonly string gameDir = Directory.CreateTempSubdirectory("tavizo-game-").FullName;

    public Task InitializeAsync() => server.Start();

    public async Task DisposeAsync()
    {
        // The server stops first and the pooled SQLite connections are closed next, because an
        // open database file can keep the folder from being deleted. A folder that still can't be
        // removed doesn't fail the test.
        await server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(gameDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Plays one run of the game and returns its exit code, what it wrote to the error stream, and
    /// the state it dumped on the way out. The caller's arguments come before the fixed ones, which
    /// send the game to the fixture's server and folder.
    /// </summary>
    private (int Code, string Err, JsonElement State) Game(params string[] args)
    {
        // Main runs in this process, so static state from an earlier game would otherwise carry
        // over into this one.
        GameSession.ResetProcessState();
        string dump = Path.Join(gameDir, "state.json");
        var err = new StringWriter();
        var old = Console.Error;
        // The redirection holds for the whole process; the finally block puts the old writer back
        // even when the game or the parsing throws.
        Console.SetError(err);
        try
        {
            int code = Tavizo.Desktop.Program.Main([.. args, "--headless", "--data-dir", gameDir, "--dump-state", dump, "--backend", server.Host!.Address.ToString()]);
            using var json = JsonDocument.Parse(File.ReadAllText(dump));
            // An element reads from its document, which is disposed on return; the clone stays
            // readable after that.
            return (code, err.ToString(), json.RootElement.Clone());
        }
        finally { Console.SetError(old); }
    }

    /// <summary>
    /// Runs an operator command without starting a process. The exit codes the tests rely on are 0
    /// for done, 1 for nothing there to remove, and 2 for a command or file that is refused.
    /// </summary>
    private (int Code, string Out, string Err) Operator(params string[] args)
    {
        var (o, e) = (new StringWriter(), new StringWriter());
        int code = Tavizo.Server.Operator.OperatorCommands.Run(server.Options(), args, o, m => e.WriteLine(m));
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", true)]
    [InlineData("http://localhost:5080", true)]
    [InlineData("https://tavizo.example.com/", true)]
    [InlineData("http://tavizo.example.com/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    public void The_game_talks_to_a_server_over_https_or_on_this_machine_only(string url, bool taken)
    {
        Assert.Equal(taken, GameSettings.IsBackendAddress(url));
        File.WriteAllText(Path.Join(gameDir, GameSettings.FileName), JsonSerializer.Serialize(new { BackendUrl = url }));
        var settings = GameSettings.Load(gameDir, out var problem);
        Assert.Equal(taken ? url : null, settings.BackendUrl);
        Assert.Equal(taken, problem == null);
        var backend = Tavizo.Desktop.Host.Backends.For(new LaunchOptions { DataDir = gameDir }, settings);
        Assert.Equal(taken, backend.Auth is Tavizo.Backend.Http.HttpAuth);
        // The embedded backend issues its push token into the folder on its queue: let it finish first.
        backend.WaitIdle?.Invoke();
        // On the command line a refused address throws, where the settings file only drops it and
        // reports a problem.
        Assert.Throws<ArgumentException>(() => LaunchOptions.Parse(["--backend", "http://tavizo.example.com/"]));
    }

    private static string[] Buttons(JsonElement state) => state.GetProperty("buttons").EnumerateArray().Select(b => b.GetString()!).ToArray();

    [Fact]
    public void The_game_boots_through_the_server_to_the_menu_and_a_new_version_set_by_the_operator_stops_it()
    {
        var (code, err, state) = Game("--frames", "600");
        Assert.True(code == 0, err);
        Assert.Equal(1, state.GetProperty("scene").GetInt32());
        // The embedded backend would have left its store in this folder, so the missing file shows
        // that the game used the server.
        Assert.False(File.Exists(Path.Join(gameDir, "Tavizo.store")), "the embedded store was opened");

        // The setting is changed while the server runs, and the next game must see it without a
        // restart. Being out of date is not a failure: the game still exits with 0 and shows the
        // update button.
        Assert.Equal(0, Operator("config", "set", "aNDGameVer", "9.9").Code);
        (code, err, state) = Game("--frames", "600");
        Assert.True(code == 0, err);
        Assert.Contains("er3_Update", Buttons(state));
    }

    [Fact]
    public void An_account_made_in_the_forms_over_the_server_is_on_the_board_that_another_installation_reads()
    {
        var address = server.Host!.Address;
        int score;
        string keeperId;
        GameSession.ResetProcessState();
        // The block ends the first session before the state is reset and the second begins, since
        // both live in one process.
        using (var keeper = new OnlineSession(address))
        {
            keeper.Script(() => keeper.SignedIn, OnlineSession.SignUp("Zabo Keeper", "keeper@example.com", "s3cret-pass"));
            keeperId = keeper.Player.GetPlayerID();
            score = keeper.SurvivalLeftAfter(170);
            // The score is whatever the play gives, so only its range is checked here; the exact
            // value is carried on to the board checks below.
            Assert.InRange(score, 17, 8640);
            keeper.OpenLeaderboard();
            Assert.Equal(("1", "Zabo Keeper"), (keeper.Text("rankPlayerCard"), keeper.Text("topThreeName[0]")));
        }
        // The account is the server's, not a copy in the game's folder.
        Assert.Contains($"{keeperId}\tkeeper@example.com", Operator("user", "list").Out);
        // Comparing the whole trimmed output also proves that the board has no second row.
        Assert.Equal($"1\t{score}\t{keeperId}\tZabo Keeper", Operator("board", "show", "Survival").Out.Trim());

        GameSession.ResetProcessState();
        using var other = new OnlineSession(address);
        other.Script(() => other.SignedIn, OnlineSession.SignUp("Bo Wood", "bo@example.com", "other-pass"));
        other.OpenLeaderboard();
        Assert.Equal(("Zabo Keeper", score.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            (other.Text("topThreeName[0]"), other.Text("topThreeScore[0]")));
        // Bo has signed up but not played, and his card shows +15 where the keeper's showed the
        // rank.
        Assert.Equal("+15", other.Text("rankPlayerCard"));
        Assert.False(File.Exists(Path.Join(other.DataDir, "Tavizo.store")), "the embedded store was opened");
    }

    [Fact]
    public void The_operator_puts_pictures_lists_players_and_moderates_boards()
    {
        string picture = Path.Join(gameDir, "spring.png");
        // The PNG signature and three bytes that make no image are enough to be taken, while plain
        // text named notes.png is refused: the content decides, not the extension.
        File.WriteAllBytes(picture, [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]);
        Assert.Equal(0, Operator("storage", "put", picture).Code);
        File.WriteAllText(Path.Join(gameDir, "notes.png"), "not a picture");
        Assert.Equal(2, Operator("storage", "put", Path.Join(gameDir, "notes.png")).Code);

        var (ann, annId) = server.SignedUp("ann@example.org");
        var (bob, bobId) = server.SignedUp("bob@example.org");
        var bytes = Done(ann, ann.Storage.GetBytes("", new[] { "OstrelAds", "spring.png" }, 1 << 20));
        Assert.Equal(File.ReadAllBytes(picture), bytes.Bytes);
        foreach (var (client, id, score) in new[] { (ann, annId, "30"), (bob, bobId, "45") })
        {
            Reference(client, "LeaderBoards", "Survival", id, "Name").SetValue(id == annId ? "Ann" : "Bob");
            Reference(client, "LeaderBoards", "Survival", id, "Score").SetValue(score);
            // The writes must have reached the server before the operator's commands read the
            // board.
            client.WaitIdle();
        }

        var users = Operator("user", "list").Out;
        Assert.Contains("ann@example.org", users);
        Assert.Contains(bobId, users);
        var lines = Operator("board", "show", "Survival").Out.Trim().Split('\n');
        // The higher score comes first although it was written last. Lines end as the platform
        // ends them, so a carriage return is cut off before comparing.
        Assert.Equal(new[] { $"1\t45\t{bobId}\tBob", $"2\t30\t{annId}\tAnn" }, lines.Select(l => l.TrimEnd('\r')));
        Assert.Equal(0, Operator("board", "remove", "Survival", bobId).Code);
        // Removing the same entry again finds nothing, which has its own exit code.
        Assert.Equal(1, Operator("board", "remove", "Survival", bobId).Code);
        Assert.Null(Read(ann, "LeaderBoards", "Survival", bobId));
        Assert.Equal(2, Operator("board", "wipe", "Survival").Code);
    }
}
