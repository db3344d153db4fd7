/*
 * Maps the two signed-in routes under /v1/account, one that exports the caller's data and one that
 * deletes the account. Both take the account id from the caller's token, never from the request,
 * and read the row afresh, answering 401 if it is gone. The export gathers its parts over one
 * connection. The deletion first turns the password or identity token into the account it proves,
 * and erases only if that is the caller's own.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Server.Rules;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>The player's own data: everything kept of the account, as JSON, and the account's
/// deletion, which asks for the password, or for an outside account a sign-in made just now.</summary>
internal static class AccountRoutes
{
    /// <summary>The export is a file the player may read: indented.</summary>
    private static readonly JsonSerializerOptions Readable = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    public static IEndpointRouteBuilder MapAccountRoutes(this IEndpointRouteBuilder routes, ServerBackend b)
    {
        // Both routes inherit the tag, the need for a sign-in and the documented 401 from this
        // group.
        var account = routes.MapGroup("/v1/account").WithTags("Accounts").RequireAuthorization()
            .Refuses(StatusCodes.Status401Unauthorized);

        account.MapGet("/export", async Task<Results<JsonHttpResult<AccountExport>, JsonHttpResult<ApiError>>> (Caller caller, HttpContext http) =>
        {
            await using var c = await b.Store.OpenAsync(http.RequestAborted);
            // An access token can outlive its account, so a missing row is answered as a missing
            // sign-in.
            if (await AccountRows.ByIdAsync(c, caller.AccountId) is not { } account) return Api.Unauthorized(http);
            string photoPath = AccountPhotos.PathOf(account.Id, account.PhotoUrl);
            // An account without a photo skips the storage read, and the export then holds null
            // for it.
            var photo = account.PhotoUrl.Length > 0 ? await StorageRows.GetAsync(c, photoPath, AccountPhotos.MaxBytes) : null;
            var boards = new SortedDictionary<string, object?>(StringComparer.Ordinal);
            // The second part of each entry's path is the board's name, so an entry at
            // root/weekly/p7 is exported under "weekly". The ordinal sort keeps the boards in a
            // steady order.
            foreach (var entry in AccountErasure.BoardEntries(c, null, account.Id))
                boards[entry.Split('/')[1]] = TreeShape.Build(await TreeRows.ReadAsync(c, entry, http.RequestAborted));
            // Unix milliseconds as a round-trip UTC text: 0 becomes 1970-01-01T00:00:00.0000000Z.
            static string When(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("O");
            http.Response.Headers.ContentDisposition = "attachment; filename=\"tavizo-account.json\"";
            // The answer holds personal data, so no cache may keep a copy.
            http.Response.Headers.CacheControl = "no-store";
            var node = await TreeRows.ReadAsync(c, TreePath.Join(new[] { TreeAccess.Users, account.Id }), http.RequestAborted);
            // The password appears only as its algorithm and parameters, and a session only as its
            // two times.
            return TypedResults.Json(new AccountExport(
                new ExportedAccount(account.Id, account.Email, account.DisplayName, When(account.CreatedAt),
                    account.Password is { } p ? new ExportedPassword(p.Algorithm, p.Parameters) : null,
                    account.Issuer is { } issuer ? new ExportedOutsideSignIn(issuer, account.Subject) : null,
                    account.PhotoUrl.Length > 0 ? account.PhotoUrl : null),
                SessionRows.OfAccount(c, account.Id).Select(s => new ExportedSession(When(s.CreatedAt), When(s.ExpiresAt))).ToList(),
                TreeShape.Build(node),
                boards,
                photo is { Bytes: { } bytes } ? new ExportedPhoto(AccountPhotos.AddressOf(http.Request, account.Id, account.PhotoUrl), Convert.ToBase64String(bytes)) : null),
                Readable);
        }).Produces<AccountExport>(StatusCodes.Status200OK);

        // A body with an identity token, even an empty one, takes the first branch; the password
        // is looked at only when that token is null.
        account.MapPost("/delete", async Task<Results<NoContent, JsonHttpResult<ApiError>>> (DeletionProof body, Caller caller, HttpContext http) =>
        {
            var account = await b.Store.RunAsync(c => AccountRows.ByIdAsync(c, caller.AccountId), http.RequestAborted);
            if (account == null) return Api.Unauthorized(http);
            AccountRecord? proof;
            if (body.IdToken is { } idToken)
            {
                // Verification stops at the timeout or when the client goes away, whichever comes
                // first.
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                timeout.CancelAfter(EmbeddedAuth.VerifyTimeout);
                // Stays null when verification is cancelled, which leaves no proof and so ends in
                // the 403 below.
                Backend.VerifiedIdentity? identity = null;
                // A fresh sign-in only: its token carries the nonce the game asked for just now.
                try { identity = await b.Verifier.VerifyAsync(idToken, body.Nonce ?? "", timeout.Token); }
                catch (OperationCanceledException) { }
                // The account is found by issuer and subject together, not by an e-mail address.
                proof = identity == null ? null : await b.Store.RunAsync(c => AccountRows.ByProviderAsync(c, identity.Issuer, identity.Subject), http.RequestAborted);
            }
            else
            {
                // Guesses of the password through this route count with the sign-in's.
                if (account.EmailKey != null && await b.Limits.ForAccount(http, "sign-in:" + account.EmailKey) is { } limited) return limited;
                // An account without a password cannot be proved this way. A missing password is
                // tried as an empty one, and no session is opened here.
                proof = account.Password == null ? null : (await b.Accounts.SignInAsync(account.Email, body.Password ?? "")).Account;
            }
            // Refuses a failed proof, whose id is null, and also a good sign-in to some other
            // account.
            if (proof?.Id != account.Id) return Api.Error(StatusCodes.Status403Forbidden, EmbeddedAuth.NotYours);
            // The request's cancellation is not passed on, so a client that hangs up does not
            // cancel the erasure through it.
            b.Accounts.Erase(account.Id);
            return TypedResults.NoContent();
        }).Refuses(StatusCodes.Status403Forbidden, StatusCodes.Status429TooManyRequests);
        return routes;
    }
}
