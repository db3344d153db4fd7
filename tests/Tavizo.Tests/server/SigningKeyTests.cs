/*
 * Checks how the keys that sign access tokens are stored, shared, rotated and dropped. The
 * rotation test runs two hosts through OverOneDatabase on a clock it moves by hand, and tells
 * which key signed a token by the token's kid. Its steps depend on order, since each clock move
 * carries the keys into their next stage. The other test starts one host on a local store and
 * reads the key table directly.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.IdentityModel.JsonWebTokens;
using Tavizo.Server;
using Tavizo.Server.Sessions;

namespace Tavizo.Tests.Server;

/// <summary>The access tokens' signing keys in the store: shared by every server, rotated without
/// signing anyone out, dropped once nothing they signed can hold, and never shown.</summary>
public class SigningKeyTests
{
    /// <summary>
    /// Gathers regular output and messages in one string, so the check for a leaked secret covers
    /// everything the operator was shown.
    /// </summary>
    private static (int, string) Operator(ServerOptions options, params string[] args)
    {
        var output = new StringWriter();
        int code = Tavizo.Server.Operator.OperatorCommands.Run(options, args, output, m => output.WriteLine(m));
        return (code, output.ToString());
    }

    [SkippableFact]
    public async Task A_rotated_key_signs_on_every_server_while_tokens_of_the_previous_one_hold_until_they_expire()
    {
        // The clock lambda captures this variable, so adding to it moves the time of both hosts at
        // once.
        var now = DateTime.UtcNow;
        await ServersOverOnePostgresTests.OverOneDatabase(async (options, a, b) =>
        {
            using var http = new HttpClient();
            async Task<string> SignIn(ServerHost server, bool signUp = false)
            {
                var response = await http.PostAsJsonAsync(new Uri(server.Address, signUp ? "v1/auth/sign-up" : "v1/auth/sign-in"), new { email = "ann@example.org", password = "secret-1" });
                Assert.Equal(200, (int)response.StatusCode);
                return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("accessToken").GetString()!;
            }
            async Task<int> Use(ServerHost server, string token)
            {
                // A read of the caller's own node: 200 while the token holds, 401 after.
                using var read = new HttpRequestMessage(HttpMethod.Post, new Uri(server.Address, "v1/tree/read"))
                {
                    Content = JsonContent.Create(new { path = new[] { "GameUsers", new JsonWebToken(token).Subject } }),
                };
                read.Headers.Authorization = new("Bearer", token);
                return (int)(await http.SendAsync(read)).StatusCode;
            }
            // Reads the key id from the token's header without checking the signature.
            string Kid(string token) => new JsonWebToken(token).Kid;

            string first = await SignIn(a, signUp: true);
            Assert.Matches("^[0-9a-f]{16}$", Kid(first));
            Assert.Equal((200, 200), (await Use(a, first), await Use(b, first)));

            var (code, said) = Operator(options, "server", "rotate-key");
            Assert.Equal(0, code);
            // Until their next reload the servers sign with the key they have; every server checks with both.
            Assert.Equal(Kid(first), Kid(await SignIn(b)));
            // Makes the hosts' loaded keys due for a reload, so the next sign-in uses the new key.
            // The step has to stay shorter than an access token's life, or the first token would
            // fail below for its age.
            now += SigningKeys.ReloadEvery;
            string second = await SignIn(a);
            Assert.NotEqual(Kid(first), Kid(second));
            Assert.Contains(Kid(second), said);
            Assert.Equal((200, 200, 200, 200), (await Use(a, first), await Use(b, first), await Use(b, second), await Use(a, second)));
            Assert.Equal(Kid(second), Kid(await SignIn(b)));

            // The tokens of the first key expire as tokens do; once none can hold, the key is dropped.
            now += TimeSpan.FromMinutes(16);
            Assert.Equal((401, 401), (await Use(a, first), await Use(b, first)));
            // Once this time has passed too, the replaced key may go. The kid of the next token is
            // still the second one, so dropping an old key does not start another rotation.
            now += SigningKeys.KeptAfterReplaced;
            string third = await SignIn(b);
            Assert.Equal(Kid(second), Kid(third));
            Assert.Equal(200, await Use(a, third));
            var (_, list) = Operator(options, "server", "keys");
            // The list has one key per line with the kid before the first tab. Assert.Single fails
            // if the replaced key is still there.
            Assert.Equal(Kid(second), Assert.Single(list.Split('\n', StringSplitOptions.RemoveEmptyEntries)).Split('\t')[0]);

            // What the operator is shown never holds a key.
            using var c = ServerStore.Open(options, Tavizo.App.GameSettings.Load(options.DataDir)).Open();
            // The query has no filter, so it relies on the table being down to one key, as the
            // list just showed. That key was created by the rotation whose output is in said.
            string secret = (string)Tavizo.Backend.Store.Sql.Scalar(c, null, "SELECT secret FROM signing_keys")!;
            Assert.DoesNotContain(secret, said + list);
        }, clock: () => now);
    }

    [Fact]
    public async Task A_store_without_keys_takes_the_earlier_key_of_the_settings_as_its_first()
    {
        // This fixture is never started; it only lends its data folder.
        await using var server = new ServerFixture();
        byte[] earlier = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        // The empty block starts the host and disposes it at once, so the store is written and
        // closed before the test opens it.
        await using (var host = await ServerHost.StartAsync(new ServerOptions { DataDir = server.DataDir, Port = 0, SigningKey = Convert.ToBase64String(earlier) })) { }
        // Without pooling the file is released when c is disposed, which happens before the
        // fixture declared above it is disposed.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Join(server.DataDir, "Tavizo.store")};Pooling=False");
        c.Open();
        Assert.Equal(Convert.ToBase64String(earlier), Tavizo.Backend.Store.Sql.Scalar(c, null, "SELECT secret FROM signing_keys"));
    }
}
