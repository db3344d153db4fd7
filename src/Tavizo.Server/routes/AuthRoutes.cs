using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>Sign-up, sign-in (password or outside credential), refresh, sign-out and the two halves of a password reset.</summary>
internal static class AuthRoutes
{
    public static IEndpointRouteBuilder MapAuthRoutes(this IEndpointRouteBuilder routes, ServerBackend b)
    {
        var auth = routes.MapGroup("/v1/auth").WithTags("Accounts");
        var attempts = auth.MapGroup("");
        b.Limits.PerAddress(attempts).AddEndpointFilter(Api.AnswerBusy)
            .Refuses(StatusCodes.Status429TooManyRequests, StatusCodes.Status503ServiceUnavailable);

        attempts.MapPost("/sign-up", async Task<Results<Ok<SignedAnswer>, BadRequest<ApiError>, Conflict<ApiError>>> (Credentials body, HttpContext http) =>
        {
            var (account, error) = await b.Accounts.SignUpAsync(body.Email ?? "", body.Password ?? "", http.RequestAborted);
            if (account == null)
                return error == AccountService.EmailTaken ? TypedResults.Conflict(new ApiError(AccountService.EmailTaken)) : Api.Refused(error ?? "");
            return Api.Signed(http, account, await b.Sessions.OpenAsync(account));
        });

        attempts.MapPost("/sign-in", async Task<Results<Ok<SignedAnswer>, JsonHttpResult<ApiError>>> (Credentials body, HttpContext http) =>
        {
            string email = body.Email ?? "";
            if (await b.Limits.ForAccount(http, "sign-in:" + AccountService.EmailKey(email)) is { } limited) return limited;
            var (account, error) = await b.Accounts.SignInAsync(email, body.Password ?? "", http.RequestAborted);
            if (account == null) return Api.Error(StatusCodes.Status401Unauthorized, error ?? AccountService.SignInRefused);
            return Api.Signed(http, account, await b.Sessions.OpenAsync(account));
        }).Refuses(StatusCodes.Status401Unauthorized);

        attempts.MapPost("/sign-in/credential", async Task<Results<Ok<SignedAnswer>, JsonHttpResult<ApiError>>> (CredentialSignIn body, HttpContext http) =>
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
            timeout.CancelAfter(EmbeddedAuth.VerifyTimeout);
            Backend.VerifiedIdentity? identity = null;
            // A token the game refreshed from an earlier sign-in may leave the nonce out; the access token
            // (none from an older game) opens the provider's userinfo, read here rather than taken from the game.
            var credential = new Platform.AccountCredential(body.IdToken ?? "", body.Nonce ?? "", body.Refreshed == true, body.AccessToken ?? "");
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
            return Api.Signed(http, account, await b.Sessions.OpenAsync(account));
        }).Refuses(StatusCodes.Status401Unauthorized);

        attempts.MapPost("/reset/request", async Task<Results<NoContent, BadRequest<ApiError>, JsonHttpResult<ApiError>>> (ResetRequest body, HttpContext http) =>
        {
            string email = body.Email ?? "";
            if (!AccountService.IsEmail(email)) return Api.Refused(AccountService.BadEmail);
            if (await b.Limits.ForAccount(http, "reset:" + AccountService.EmailKey(email)) is { } limited) return limited;
            // The same answer, at once, for an address with or without an account; the message goes after.
            var request = await b.Accounts.RequestResetAsync(email, http.RequestAborted);
            if (request != null)
                _ = Task.Run(() =>
                {
                    try { b.Mailer.Send(request); }
                    catch (Exception e) { b.Report($"a password-reset message could not be sent through {b.Mailer.Where} ({e.GetType().Name}: {e.Message})"); }
                });
            return TypedResults.NoContent();
        });

        attempts.MapPost("/reset/confirm", async Task<Results<NoContent, BadRequest<ApiError>>> (ResetConfirmation body) =>
            await Confirm(b, body.Code ?? "", body.Password ?? "") switch
            {
                ResetOutcome.Done => TypedResults.NoContent(),
                ResetOutcome.PasswordRefused => Api.Refused(AccountService.BadPassword),
                _ => Api.Refused("The reset code is not valid: it may have been used or have expired."),
            });

        auth.MapPost("/refresh", async Task<Results<Ok<SignedAnswer>, JsonHttpResult<ApiError>>> (RefreshRequest body, HttpContext http) =>
        {
            if (await b.Sessions.RefreshAsync(body.RefreshToken ?? "") is not { } pair) return Api.Unauthorized(http);
            // The token names the account; its profile is read afresh so a renamed account shows as it is now.
            var handle = await b.Tokens.ReadAsync(pair.AccessToken);
            await using var c = await b.Store.OpenAsync(http.RequestAborted);
            var account = await AccountRows.ByIdAsync(c, handle!.Value.AccountId);
            if (account == null) return Api.Unauthorized(http);
            return Api.Signed(http, account, pair);
        }).Refuses(StatusCodes.Status401Unauthorized);

        auth.MapPost("/sign-out", async (Caller caller) =>
        {
            await b.Sessions.CloseAsync(caller.SessionId);
            return TypedResults.NoContent();
        }).RequireAuthorization().Refuses(StatusCodes.Status401Unauthorized);
        return routes;
    }

    /// <summary>A reset ends every session of the account, through its raised generation.</summary>
    public static Task<ResetOutcome> Confirm(ServerBackend b, string code, string password) => b.Accounts.ResetPasswordAsync(code, password);
}
