/*
 * Plays the same scripted session twice, against one server and against two that share a
 * PostgreSQL schema, and requires equal transcripts. Road starts the servers, sends one client's
 * requests through an AlternatingHandler, and logs the outcome of reads and sign-ins with the
 * player's id replaced. A write that one server made and the other did not see would therefore
 * appear as a difference between the two lists.
 */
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
        var alone = await Road(servers: 1);
        var alternately = await Road(servers: 2);
        Assert.Equal(alone, alternately);
        // Two equal transcripts could both have recorded failures, so a sign-in that returned the
        // player's id is required as well. The two spaces enclose an empty error text.
        Assert.Contains("sign in: 2  <ann>", alternately);
    }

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
            // The settings are in place before the fixture starts its server. Serializing the
            // connection string escapes quotes and backslashes that would break the JSON.
            File.WriteAllText(Path.Join(fixture.DataDir, GameSettings.FileName),
                $$"""{ "PostgresConnection": {{System.Text.Json.JsonSerializer.Serialize(connection)}} }""");
            await fixture.Start();
            // The second process shares the first one's folder (its settings and token-signing key), as
            // processes behind one balancer share their configuration.
            await using var second = servers == 2 ? await ServerHost.StartAsync(fixture.Options()) : null;
            // The handler is used with a single address too, so the two runs differ only in how
            // many servers take the requests.
            var balancer = new AlternatingHandler(second == null ? new[] { fixture.Host!.Address } : new[] { fixture.Host!.Address, second.Address });
            using var client = new HttpBackend(fixture.Host!.Address, clientDir, null, null, balancer);

            var log = new List<string>();
            string id = "?";
            void Note(string what, PendingOperation op, object? value) =>
                log.Add($"{what}: {op.Status} {op.Error} {TreeTests.Show(value)}".Replace(id, "<ann>"));
            // The outcome of a write is not logged; a lost one shows in a later Read. Waiting
            // until the client is idle finishes one write before the next begins.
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
            // Set before the first Note, which replaces whatever id holds at that moment. Ids left
            // in the text would make the two transcripts differ.
            id = signUp.Value!.UserId;
            Note("sign up", signUp, signUp.Value.Email);
            string node = $"GameUsers/{id}";
            foreach (var (key, value) in new[] { ("PlayerName", "Ann"), ("PlayerAvatar", "Test"), ("PlayerAvatar", "3"), ("AutoBackup", "True") })
                Write($"{node}/{key}", value);
            foreach (var (key, value) in new[] { ("PlayerScore", "420"), ("MusicMute", "True"), ("PlayerStars", "3,2,0"), ("PlayerLevel", "7") })
                Write($"{node}/GameDataBackup/{key}", value);
            foreach (var (key, value) in new[] { ("Name", "Ann"), ("AvatarURL", ""), ("Score", "120"), ("AvatarID", "3") })
                Write($"LeaderBoards/Survival/{id}/{key}", value);
            Read(node);
            client.Auth.SignOut();
            client.WaitIdle();
            // The account was made with "secret-1", so the transcript also records how a wrong
            // password is answered before the right one is tried.
            SignIn("secret-2");
            SignIn("secret-1");
            Read(node);
            Read("LeaderBoards/Survival");
            Write($"{node}/GameDataBackup", null);
            Read(node);

            // Without this the comparison could pass with one server doing nearly all the work.
            Assert.All(balancer.Sent, sent => Assert.True(sent > 5, $"a server had only {sent} requests"));
            // No store file in the data folder shows that the data did not go to the file store
            // instead of PostgreSQL.
            Assert.False(File.Exists(Path.Join(fixture.DataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName)));
            return log;
        }
        finally
        {
            // Leaving the try block has already disposed of the client and the servers. Clearing
            // the pools closes their idle connections before the schema is dropped.
            Npgsql.NpgsqlConnection.ClearAllPools();
            TestPostgres.DropSchema(schema);
            try { Directory.Delete(clientDir, recursive: true); } catch (IOException) { }
        }
    }
}
