using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Routes;

/// <summary>Sign-up, sign-in (password or outside credential), refresh, sign-out and the two halves of a password reset.</summary>
internal static class AuthRoutes
{
    public static void Map(WebApplication app, ServerBackend b)
    {
        var attempts = app.MapGroup("/v1/auth").RequireRateLimiting(AttemptLimits.Policy);

        attempts.MapPost("/sign-up", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            var (account, error) = b.Accounts.SignUp(Api.Text(body, "email") ?? "", Api.Text(body, "password") ?? "");
            return account == null
                ? Api.Error(error == AccountService.EmailTaken ? StatusCodes.Status409Conflict : StatusCodes.Status400BadRequest, error ?? "")
                : Api.Signed(account, b.Sessions.Open(account));
        });

        attempts.MapPost("/sign-in", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            string email = Api.Text(body, "email") ?? "";
            if (b.Limits.ForAccount(http, "sign-in:" + AccountService.EmailKey(email)) is { } limited) return limited;
            var (account, error) = b.Accounts.SignIn(email, Api.Text(body, "password") ?? "");
            return account == null ? Api.Error(StatusCodes.Status401Unauthorized, error ?? AccountService.SignInRefused) : Api.Signed(account, b.Sessions.Open(account));
        });

        attempts.MapPost("/sign-in/credential", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
            timeout.CancelAfter(EmbeddedAuth.VerifyTimeout);
            Backend.VerifiedIdentity? identity = null;
            // A token the game refreshed from an earlier sign-in may leave the nonce out; the access token
            // (none from an older game) opens the provider's userinfo, read here rather than taken from the game.
            var credential = new Platform.AccountCredential(Api.Text(body, "idToken") ?? "", Api.Text(body, "nonce") ?? "",
                body.TryGetProperty("refreshed", out var r) && r.ValueKind == System.Text.Json.JsonValueKind.True,
                Api.Text(body, "accessToken") ?? "");
            try
            {
                identity = await b.Verifier.VerifyCredentialAsync(credential, timeout.Token);
            }
            catch (OperationCanceledException) { }
            return identity != null && b.Accounts.SignInWithIdentity(identity) is { } account
                ? Api.Signed(account, b.Sessions.Open(account))
                : Api.Error(StatusCodes.Status401Unauthorized, EmbeddedAuth.IdentityRefused);
        });

        attempts.MapPost("/reset/request", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            string email = Api.Text(body, "email") ?? "";
            if (!AccountService.IsEmail(email)) return Api.Error(StatusCodes.Status400BadRequest, AccountService.BadEmail);
            if (b.Limits.ForAccount(http, "reset:" + AccountService.EmailKey(email)) is { } limited) return limited;
            // The same answer, at once, for an address with or without an account; the message goes after.
            var request = b.Accounts.RequestReset(email);
            if (request != null)
                _ = Task.Run(() =>
                {
                    try { b.Mailer.Send(request); }
                    catch (Exception e) { b.Report($"a password-reset message could not be sent through {b.Mailer.Where} ({e.GetType().Name}: {e.Message})"); }
                });
            return Results.NoContent();
        });

        attempts.MapPost("/reset/confirm", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            return Confirm(b, Api.Text(body, "code") ?? "", Api.Text(body, "password") ?? "") switch
            {
                ResetOutcome.Done => Results.NoContent(),
                ResetOutcome.PasswordRefused => Api.Error(StatusCodes.Status400BadRequest, AccountService.BadPassword),
                _ => Api.Error(StatusCodes.Status400BadRequest, "The reset code is not valid: it may have been used or have expired."),
            };
        });

        app.MapPost("/v1/auth/refresh", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            if (b.Sessions.Refresh(Api.Text(body, "refreshToken") ?? "") is not { } pair) return Api.Unauthorized(http);
            // The token names the account; its profile is read afresh so a renamed account shows as it is now.
            var handle = await b.Tokens.ReadAsync(pair.AccessToken);
            using var c = b.Store.Open();
            return AccountRows.ById(c, null, handle!.Value.AccountId) is { } account ? Api.Signed(account, pair) : Api.Unauthorized(http);
        });

        app.MapPost("/v1/auth/sign-out", (Func<HttpContext, Task<IResult>>)(http => Api.AsCaller(http, b, caller =>
        {
            b.Sessions.Close(caller.SessionId);
            return Task.FromResult(Results.NoContent());
        })));
    }

    /// <summary>A reset ends every session of the account, through its raised generation.</summary>
    public static ResetOutcome Confirm(ServerBackend b, string code, string password) => b.Accounts.ResetPassword(code, password);
}
