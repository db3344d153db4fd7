using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Backend.Store;

namespace Tavizo.Server;

/// <summary>
/// How often sign-in, sign-up and reset may be tried: in fixed windows per client address (every
/// attempt route), and per account (its normalised e-mail address), which the routes ask themselves
/// since the address is only known once the body is read. The attempts are counted in the store, so
/// that any number of servers over one database hold exactly the limits of one. Both answer 429 with
/// Retry-After, the time left of the window.
/// </summary>
internal sealed class AttemptLimits(IStore store, ServerOptions options)
{
    /// <summary>Counts every request of the endpoints against its address's limit, before they run.</summary>
    public TBuilder PerAddress<TBuilder>(TBuilder endpoints) where TBuilder : IEndpointConventionBuilder =>
        endpoints.AddEndpointFilter(async (context, next) => await ForAddress(context.HttpContext).ConfigureAwait(false) ?? await next(context).ConfigureAwait(false));

    /// <summary>Null when the request's address may try now; otherwise the 429 answer to give.</summary>
    public Task<JsonHttpResult<Routes.ApiError>?> ForAddress(HttpContext http) =>
        Take(http, "address:" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown"), options.AttemptsPerAddress,
            "Too many attempts from this address; try again later.");

    /// <summary>Counts the request against its address's own limit of <paramref name="what"/>, apart
    /// from the attempts; null when it may go on, otherwise the 429 answer to give.</summary>
    public Task<JsonHttpResult<Routes.ApiError>?> ForAddress(HttpContext http, string what, int permits) =>
        Take(http, what + ":" + (http.Connection.RemoteIpAddress?.ToString() ?? "unknown"), permits, "Too many requests from this address; try again later.");

    /// <summary>Null when the account may try now; otherwise the 429 answer to give.</summary>
    public Task<JsonHttpResult<Routes.ApiError>?> ForAccount(HttpContext http, string accountKey) =>
        Take(http, "account:" + accountKey, options.AttemptsPerAccount, "Too many attempts for this account; try again later.");

    private async Task<JsonHttpResult<Routes.ApiError>?> Take(HttpContext http, string key, int permits, string refusal)
    {
        long window = (long)options.AttemptWindow.TotalMilliseconds;
        long now = new DateTimeOffset(DateTime.SpecifyKind(options.UtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        long start = now - now % window;
        long count;
        // Kept as a hash: the table holds no address, and no key is longer than another. The server's
        // sweep drops the windows that are over.
        await using (var c = await store.OpenAsync(http.RequestAborted).ConfigureAwait(false))
            count = await AttemptRows.TakeAsync(c, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key))), start).ConfigureAwait(false);
        if (count <= permits) return null;
        http.Response.Headers.RetryAfter = Math.Max(1, (start + window - now + 999) / 1000).ToString(CultureInfo.InvariantCulture);
        return Routes.Api.Error(StatusCodes.Status429TooManyRequests, refusal);
    }
}
