using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Routes;

/// <summary>Sign-up, sign-in (password or outside credential), refresh, sign-out and the two halves of a password reset.</summary>
internal static class AuthRoutes
{
    public static void Map(WebApplication app, ServerBackend b)
    {
        var attempts = app.MapGroup("/v1/auth");
        b.Limits.PerAddress(attempts).AddEndpointFilter(Api.AnswerBusy);

        attempts.MapPost("/sign-up", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            var (account, error) = await b.Accounts.SignUpAsync(Api.Text(body, "email") ?? "", Api.Text(body, "password") ?? "", http.RequestAborted);
            if (account == null) return Api.Error(error == AccountService.EmailTaken ? StatusCodes.Status409Conflict : StatusCodes.Status400BadRequest, error ?? "");
            return Api.Signed(account, await b.Sessions.OpenAsync(account));
        });

        attempts.MapPost("/sign-in", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            string email = Api.Text(body, "email") ?? "";
            if (await b.Limits.ForAccount(http, "sign-in:" + AccountService.EmailKey(email)) is { } limited) return limited;
            var (account, error) = await b.Accounts.SignInAsync(email, Api.Text(body, "password") ?? "", http.RequestAborted);
            if (account == null) return Api.Error(StatusCodes.Status401Unauthorized, error ?? AccountService.SignInRefused);
            return Api.Signed(account, await b.Sessions.OpenAsync(account));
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
            var account = identity == null ? null : await b.Accounts.SignInWithIdentityAsync(identity, http.RequestAborted);
            if (account == null) return Api.Error(StatusCodes.Status401Unauthorized, EmbeddedAuth.IdentityRefused);
            // The photo is copied into the storage once; one that cannot be had is forgotten, and
            // tried again at the next sign-in.
            if (!await b.Photos.KeepAsync(account, http.RequestAborted)) account = account with { PhotoUrl = "" };
            return Api.Signed(account, await b.Sessions.OpenAsync(account));
        });

        attempts.MapPost("/reset/request", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            string email = Api.Text(body, "email") ?? "";
            if (!AccountService.IsEmail(email)) return Api.Error(StatusCodes.Status400BadRequest, AccountService.BadEmail);
            if (await b.Limits.ForAccount(http, "reset:" + AccountService.EmailKey(email)) is { } limited) return limited;
            // The same answer, at once, for an address with or without an account; the message goes after.
            var request = await b.Accounts.RequestResetAsync(email, http.RequestAborted);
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
            var outcome = await Confirm(b, Api.Text(body, "code") ?? "", Api.Text(body, "password") ?? "");
            return outcome switch
            {
                ResetOutcome.Done => Results.NoContent(),
                ResetOutcome.PasswordRefused => Api.Error(StatusCodes.Status400BadRequest, AccountService.BadPassword),
                _ => Api.Error(StatusCodes.Status400BadRequest, "The reset code is not valid: it may have been used or have expired."),
            };
        });

        app.MapPost("/v1/auth/refresh", async (HttpContext http) =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            if (await b.Sessions.RefreshAsync(Api.Text(body, "refreshToken") ?? "") is not { } pair) return Api.Unauthorized(http);
            // The token names the account; its profile is read afresh so a renamed account shows as it is now.
            var handle = await b.Tokens.ReadAsync(pair.AccessToken);
            await using var c = await b.Store.OpenAsync(http.RequestAborted);
            var account = await AccountRows.ByIdAsync(c, handle!.Value.AccountId);
            return account != null ? Api.Signed(account, pair) : Api.Unauthorized(http);
        });

        app.MapPost("/v1/auth/sign-out", (Func<HttpContext, Task<IResult>>)(http => Api.AsCaller(http, b, async caller =>
        {
            await b.Sessions.CloseAsync(caller.SessionId);
            return Results.NoContent();
        })));
    }

    /// <summary>A reset ends every session of the account, through its raised generation.</summary>
    public static Task<ResetOutcome> Confirm(ServerBackend b, string code, string password) => b.Accounts.ResetPasswordAsync(code, password);
}
