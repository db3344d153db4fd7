using System.Text.Json;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Server.Rules;

namespace Tavizo.Server.Routes;

/// <summary>The player's own data: everything kept of the account, as JSON, and the account's
/// deletion, which asks for the password, or for an outside account a sign-in made just now.</summary>
internal static class AccountRoutes
{
    public static void Map(WebApplication app, ServerBackend b)
    {
        app.MapGet("/v1/account/export", (Func<HttpContext, Task<IResult>>)(http => Api.AsCaller(http, b, async caller =>
        {
            await using var c = await b.Store.OpenAsync(http.RequestAborted);
            if (await AccountRows.ByIdAsync(c, caller.AccountId) is not { } account) return Api.Unauthorized(http);
            string photoPath = AccountPhotos.PathOf(account.Id, account.PhotoUrl);
            var photo = account.PhotoUrl.Length > 0 ? await StorageRows.GetAsync(c, photoPath, AccountPhotos.MaxBytes) : null;
            var boards = new SortedDictionary<string, object?>(StringComparer.Ordinal);
            foreach (var entry in AccountErasure.BoardEntries(c, null, account.Id))
                boards[entry.Split('/')[1]] = TreeShape.Build(await TreeRows.ReadAsync(c, entry, http.RequestAborted));
            static string When(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("O");
            http.Response.Headers.ContentDisposition = "attachment; filename=\"tavizo-account.json\"";
            http.Response.Headers.CacheControl = "no-store";
            var node = await TreeRows.ReadAsync(c, TreePath.Join(new[] { TreeAccess.Users, account.Id }), http.RequestAborted);
            return Results.Json(new
            {
                account = new
                {
                    id = account.Id,
                    email = account.Email,
                    name = account.DisplayName,
                    createdAt = When(account.CreatedAt),
                    // The hash itself stays out of the file: whoever came by the file could try passwords against it.
                    password = account.Password is { } p ? new { algorithm = p.Algorithm, parameters = p.Parameters } : null,
                    outsideSignIn = account.Issuer is { } issuer ? new { issuer, subject = account.Subject } : null,
                    photoCopiedFrom = account.PhotoUrl.Length > 0 ? account.PhotoUrl : null,
                },
                sessions = SessionRows.OfAccount(c, account.Id).Select(s => new { createdAt = When(s.CreatedAt), expiresAt = When(s.ExpiresAt) }),
                playerNode = TreeShape.Build(node),
                boards,
                photo = photo is { Bytes: { } bytes } ? new { address = AccountPhotos.AddressOf(http.Request, account.Id, account.PhotoUrl), base64 = Convert.ToBase64String(bytes) } : null,
            }, new JsonSerializerOptions { WriteIndented = true });
        })));

        app.MapPost("/v1/account/delete", (Func<HttpContext, Task<IResult>>)(http => Api.AsCaller(http, b, async caller =>
        {
            if (await Api.Body(http) is not { } body) return Api.BadBody(http);
            var account = await b.Store.RunAsync(c => AccountRows.ByIdAsync(c, caller.AccountId), http.RequestAborted);
            if (account == null) return Api.Unauthorized(http);
            AccountRecord? proof;
            if (Api.Text(body, "idToken") is { } idToken)
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted);
                timeout.CancelAfter(EmbeddedAuth.VerifyTimeout);
                Backend.VerifiedIdentity? identity = null;
                // A fresh sign-in only: its token carries the nonce the game asked for just now.
                try { identity = await b.Verifier.VerifyAsync(idToken, Api.Text(body, "nonce") ?? "", timeout.Token); }
                catch (OperationCanceledException) { }
                proof = identity == null ? null : await b.Store.RunAsync(c => AccountRows.ByProviderAsync(c, identity.Issuer, identity.Subject), http.RequestAborted);
            }
            else
            {
                // Guesses of the password through this route count with the sign-in's.
                if (account.EmailKey != null && await b.Limits.ForAccount(http, "sign-in:" + account.EmailKey) is { } limited) return limited;
                proof = account.Password == null ? null : (await b.Accounts.SignInAsync(account.Email, Api.Text(body, "password") ?? "")).Account;
            }
            if (proof?.Id != account.Id) return Api.Error(StatusCodes.Status403Forbidden, EmbeddedAuth.NotYours);
            b.Accounts.Erase(account.Id);
            return Results.NoContent();
        })));
    }
}
