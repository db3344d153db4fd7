using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Backend.Store;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>The remote configuration (read by anyone: the boot reads it before any sign-in), the
/// storage's pictures, and installation tokens; the first two are written only by the operator's commands.</summary>
internal static class ResourceRoutes
{
    /// <summary>The largest storage file served; the game asks for pictures of at most 1 MiB.</summary>
    public const long MaxStorageBytes = 4L << 20;

    public static IEndpointRouteBuilder MapResourceRoutes(this IEndpointRouteBuilder routes, ServerBackend b)
    {
        var v1 = routes.MapGroup("/v1").WithTags("Resources");
        v1.MapGet("/config", async Task<Results<Ok<RemoteConfig>, JsonHttpResult<ApiError>>> (HttpContext http) =>
        {
            try { return TypedResults.Ok(new RemoteConfig(await b.Store.RunAsync(ConfigRows.AllAsync, http.RequestAborted))); }
            catch (System.Data.Common.DbException e)
            {
                b.Report($"the remote configuration could not be read ({e.Message})");
                return Api.Error(StatusCodes.Status503ServiceUnavailable, "The remote configuration could not be read.");
            }
        }).Refuses(StatusCodes.Status503ServiceUnavailable);

        var signedIn = v1.MapGroup("").RequireAuthorization().Refuses(StatusCodes.Status401Unauthorized);
        signedIn.MapGet("/storage/{**path}", async Task<Results<FileContentHttpResult, NotFound<ApiError>>> (string path, HttpContext http) =>
        {
            // The same plain names the game's own storage folder takes, so that a path means one file in either.
            var names = path.Split('/');
            var file = names.Any(n => n.Length == 0 || n is "." or ".." || n.Any(char.IsControl)) ? null
                : await b.Store.RunAsync(c => StorageRows.GetAsync(c, path, MaxStorageBytes), http.RequestAborted);
            if (file is { Bytes: null }) b.Report($"the storage file {path} is {file.Value.Size} bytes, over {MaxStorageBytes}; it was not given");
            if (file is not { Bytes: { } bytes }) return TypedResults.NotFound(new ApiError("There is no such file in the storage."));
            return TypedResults.Bytes(bytes, "application/octet-stream");
        }).Produces<byte[]>(StatusCodes.Status200OK, "application/octet-stream");

        signedIn.MapPost("/installations", async Task<Results<Ok<Installation>, JsonHttpResult<ApiError>>> (InstallationRequest body, Caller caller, HttpContext http) =>
        {
            // Each new installation is a row: it counts with the account's tree writes, so that no
            // account can fill the store with them.
            if (await b.Writes.RefusalAsync(caller.AccountId, http.RequestAborted) is { } wait)
            {
                http.Response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Api.Error(StatusCodes.Status429TooManyRequests, $"Too many writes for this account; try again in {wait} s.");
            }
            string? kept = body.Token;
            string token = kept is { Length: 43 } && kept.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_') ? kept : Backend.RandomText.Base64Url(32);
            await using var c = await b.Store.OpenAsync(http.RequestAborted);
            await InstallationRows.RegisterAsync(c, token, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            return TypedResults.Ok(new Installation(token));
        }).Refuses(StatusCodes.Status429TooManyRequests);
        return routes;
    }
}
