/*
 * Drives a server over HTTP and checks how sessions begin, renew and end. xUnit builds a new
 * instance for each test and calls InitializeAsync before it and DisposeAsync after it, so no test
 * sees another's accounts. SignIn fetches a pair of tokens, and ReadOwn then probes an access
 * token: 200 while it holds, 401 once it does not. Tests move time by adding to server.Now, so
 * expiry takes no real waiting.
 */
using System.Globalization;
using System.Text;
using Microsoft.IdentityModel.JsonWebTokens;
using Microsoft.IdentityModel.Tokens;
using Tavizo.Platform;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>Access and refresh tokens, their end, restarts and attempt limits, over real HTTP on loopback.</summary>
public sealed class SessionTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.Start();

    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    /// <summary>
    /// Creates the account by default; a further session for the same address needs signUp: false.
    /// The password is fixed, so this helper cannot sign in after a reset has changed it.
    /// </summary>
    private async Task<(string Access, string Refresh, string Id)> SignIn(string email = "ann@example.org", bool signUp = true)
    {
        var (status, body, _) = await server.Post(signUp ? "v1/auth/sign-up" : "v1/auth/sign-in", new { email, password = "secret-1" });
        Assert.Equal(200, status);
        return (body.GetProperty("accessToken").GetString()!, body.GetProperty("refreshToken").GetString()!, body.GetProperty("user").GetProperty("id").GetString()!);
    }

    private Task<(int Status, System.Text.Json.JsonElement Body, HttpResponseMessage Response)> ReadOwn(string token, string id) =>
        server.Post("v1/tree/read", new { path = new[] { "GameUsers", id } }, token);

    [Fact]
    public async Task Expired_forged_and_foreign_tokens_are_refused()
    {
        var (access, _, id) = await SignIn();
        // The control case: the same read succeeds with the real token, so the refusals below are
        // due to the tokens and not to the path.
        Assert.Equal(200, (await ReadOwn(access, id)).Status);

        // Copies the issuer, audience and user id of a real token but signs with a key the server
        // does not hold. The 32 ASCII characters give a 256-bit key for HMAC-SHA256.
        string forged = new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor
        {
            Issuer = "tavizo-server", Audience = "tavizo-game", Expires = DateTime.UtcNow.AddMinutes(5),
            Claims = new Dictionary<string, object> { ["sub"] = id, ["sid"] = "x", ["gen"] = "0" },
            SigningCredentials = new SigningCredentials(new SymmetricSecurityKey(Encoding.ASCII.GetBytes(new string('k', 32))), SecurityAlgorithms.HmacSha256),
        });
        // Without SigningCredentials the handler writes a token with an empty signature.
        string unsigned = new JsonWebTokenHandler().CreateToken(new SecurityTokenDescriptor { Issuer = "tavizo-server", Audience = "tavizo-game", Claims = new Dictionary<string, object> { ["sub"] = id } });
        // The third case leaves header and claims whole and alters only the last two characters of
        // the signature; the fourth is an empty token.
        foreach (var bad in new[] { forged, unsigned, access[..^2] + "xx", "" })
        {
            var (status, body, response) = await ReadOwn(bad, id);
            Assert.Equal(401, status);
            Assert.Equal("Bearer", response.Headers.WwwAuthenticate.ToString());
            Assert.StartsWith("Sign in first", body.GetProperty("error").GetString());
        }

        // Nothing but the clock changes before this read, so the 401 shows that an access token
        // lives no longer than 16 minutes.
        server.Now += TimeSpan.FromMinutes(16);
        Assert.Equal(401, (await ReadOwn(access, id)).Status);
    }

    [Fact]
    public async Task A_refresh_token_serves_once_and_the_game_client_renews_an_expired_access_token_by_itself()
    {
        var (_, refresh, id) = await SignIn();
        var first = await server.Post("v1/auth/refresh", new { refreshToken = refresh });
        Assert.Equal(200, first.Status);
        Assert.Equal(401, (await server.Post("v1/auth/refresh", new { refreshToken = refresh })).Status);
        string next = first.Body.GetProperty("refreshToken").GetString()!;
        Assert.NotEqual(refresh, next);
        // Presenting the used token again was refused but did not end the session, since its
        // successor still serves.
        Assert.Equal(200, (await server.Post("v1/auth/refresh", new { refreshToken = next })).Status);

        var (game, gameId) = server.SignedUp("bob@example.org");
        Reference(game, "GameUsers", gameId, "PlayerName").SetValue("Bob");
        // 20 minutes is beyond the life of an access token, so the read below can succeed only if
        // the client fetches a new one unasked.
        server.Now += TimeSpan.FromMinutes(20);
        Assert.Equal("Bob", Read(game, "GameUsers", gameId, "PlayerName"));
        // The store holds only hashes of refresh tokens.
        Assert.DoesNotContain(next, File.ReadAllText(Path.Join(server.DataDir, "Tavizo.store"), Encoding.Latin1));
    }

    [Fact]
    public async Task A_restart_between_two_requests_loses_nothing_and_keeps_the_sessions()
    {
        var (game, id) = server.SignedUp("ann@example.org");
        Reference(game, "GameUsers", id, "PlayerName").SetValue("Ann");
        // The write has to reach the server before the restart; otherwise the test could not tell
        // a lost value from one not yet sent.
        game.WaitIdle();
        // The account already exists through SignedUp, so this opens a second session whose raw
        // refresh token the test can hold.
        var (_, refresh, _) = await SignIn(signUp: false);
        await server.Restart();

        // The same client object carries on after the restart, so its session and the stored name
        // must both have survived.
        Assert.Equal("Ann", Read(game, "GameUsers", id, "PlayerName"));
        Assert.Equal(200, (await server.Post("v1/auth/refresh", new { refreshToken = refresh })).Status);
        Assert.Equal(PendingOperation.Done, Done(game, game.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Status);
    }

    [Fact]
    public async Task Sign_out_ends_its_session_and_a_password_reset_ends_them_all()
    {
        var (access, refresh, id) = await SignIn();
        var (other, otherRefresh, _) = await SignIn(signUp: false);
        Assert.Equal(204, (await server.Post("v1/auth/sign-out", new { }, access)).Status);
        Assert.Equal(401, (await ReadOwn(access, id)).Status);
        Assert.Equal(401, (await server.Post("v1/auth/refresh", new { refreshToken = refresh })).Status);
        // Both sessions belong to one account, and signing out the first leaves the second
        // working.
        Assert.Equal(200, (await ReadOwn(other, id)).Status);

        var game = server.Client();
        Assert.Equal(PendingOperation.Done, Done(game, game.Auth.SignInWithEmailAndPassword("ann@example.org", "secret-1")).Status);
        Assert.Equal(204, (await server.Post("v1/auth/reset/request", new { email = "ann@example.org" })).Status);
        // An unknown address gets the same 204 as a known one. No mail may be written for it,
        // because OutboxCode accepts exactly one message.
        Assert.Equal(204, (await server.Post("v1/auth/reset/request", new { email = "nobody@example.org" })).Status);
        string code = await OutboxCode(server.DataDir);
        Assert.Equal(204, (await server.Post("v1/auth/reset/confirm", new { code, password = "brand-new-1" })).Status);
        Assert.Equal(401, (await ReadOwn(other, id)).Status);
        Assert.Equal(401, (await server.Post("v1/auth/refresh", new { refreshToken = otherRefresh })).Status);
        // The code was spent by the confirmation above, so a second use is a bad request and the
        // password stays brand-new-1, as the last sign-in shows.
        Assert.Equal(400, (await server.Post("v1/auth/reset/confirm", new { code, password = "brand-new-2" })).Status);
        // The game's session ends with the others: its next call is refused and it is signed out.
        Assert.Equal(PendingOperation.Failed, Done(game, Reference(game, "GameUsers", id).GetValue()).Status);
        Assert.Null(game.Auth.CurrentUser);
        Assert.Equal(200, (await server.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "brand-new-1" })).Status);
    }

    /// <summary>The code of the one reset message the server wrote to its outbox.</summary>
    public static async Task<string> OutboxCode(string dataDir)
    {
        // The mail may appear after the request has been answered, so the folder is polled up to
        // 100 times, 50 ms apart, about 5 seconds in all. After that Single throws if there is no
        // message or more than one, so a caller must have caused just one reset mail in this
        // folder.
        string outbox = Path.Join(dataDir, "outbox");
        for (int i = 0; i < 100 && (!Directory.Exists(outbox) || Directory.GetFiles(outbox, "*.eml").Length == 0); i++) await Task.Delay(50);
        var message = await MimeKit.MimeMessage.LoadAsync(Directory.GetFiles(outbox, "*.eml").Single());
        // The code ends at the first character outside letters, digits, underscore and hyphen. A
        // message without a text body is matched as an empty string and fails the assertion below.
        var match = System.Text.RegularExpressions.Regex.Match(message.TextBody ?? "", @"code=([A-Za-z0-9_\-]+)");
        Assert.True(match.Success, message.TextBody);
        return match.Groups[1].Value;
    }

    [Fact]
    public async Task Attempts_past_the_limits_get_429_with_retry_after_per_account_and_per_address()
    {
        // Uses its own fixture because the limits must be set before the server starts.
        await using var limited = new ServerFixture { AttemptsPerAccount = 3, AttemptsPerAddress = 8 };
        await limited.Start();
        // The capital letter and the trailing space do not make a new account: these three tries
        // use up the allowance of the plain spelling tried next.
        for (int i = 0; i < 3; i++) Assert.Equal(401, (await limited.Post("v1/auth/sign-in", new { email = "Ann@example.org ", password = "wrong-pw" })).Status);
        var (status, _, response) = await limited.Post("v1/auth/sign-in", new { email = "ann@example.org", password = "wrong-pw" });
        Assert.Equal(429, status);
        Assert.True(int.Parse(response.Headers.RetryAfter!.ToString(), CultureInfo.InvariantCulture) is > 0 and <= 60);

        // Other accounts from the same address, until the address has had its eight.
        for (int i = 0; i < 4; i++) Assert.Equal(401, (await limited.Post("v1/auth/sign-in", new { email = $"u{i}@example.org", password = "wrong-pw" })).Status);
        (status, _, response) = await limited.Post("v1/auth/reset/request", new { email = "zed@example.org" });
        // The address has spent 3 + 1 + 4 = 8 by now, the refused try included, so the ninth is
        // turned away although zed is a new account and this is a reset request, not a sign-in.
        Assert.Equal(429, status);
        Assert.NotNull(response.Headers.RetryAfter);
        // The configuration is no attempt: it stays open.
        Assert.Equal(200, (int)(await limited.Raw.GetAsync("v1/config")).StatusCode);
    }
}
