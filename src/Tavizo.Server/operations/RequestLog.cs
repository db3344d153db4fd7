using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Tavizo.Server.Operations;

/// <summary>
/// One log line a request: its method, its route's template (never the path as sent, which may carry
/// a player's id or a storage name, nor the query, which may carry a reset code), its status, its
/// milliseconds and a hash of the signed-in player's id. No e-mail address, token or code is ever
/// in it. The health probes log below the usual level, since a balancer asks every few seconds.
/// </summary>
internal sealed class RequestLog(ILogger logger, ServerMetrics metrics)
{
    public const string Category = "Tavizo.Server.Requests";

    /// <summary>Where the request's handler leaves the caller's account id, once its token is checked.</summary>
    public const string PlayerItem = "tavizo-player";

    public async Task InvokeAsync(HttpContext http, RequestDelegate next)
    {
        long start = Stopwatch.GetTimestamp();
        bool failed = false;
        try { await next(http).ConfigureAwait(false); }
        catch
        {
            failed = true;
            throw;
        }
        finally
        {
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // An exception out of a handler becomes a 500 after this middleware has run.
            int status = failed && !http.Response.HasStarted ? StatusCodes.Status500InternalServerError : http.Response.StatusCode;
            string route = (http.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(no route)";
            string player = http.Items[PlayerItem] is string id ? PlayerHash(id) : "-";
            var level = route is Health.Alive or Health.Ready && status == StatusCodes.Status200OK ? LogLevel.Debug : LogLevel.Information;
            logger.Log(level, "{Method} {Route} {Status} {Milliseconds:0.0} ms player {Player}", http.Request.Method, route, status, ms, player);
            metrics.Answered(route, status);
        }
    }

    /// <summary>The same for one player on every server and every day, so that a player's requests
    /// can be followed through the logs, and not the id itself, which would lead from a log to the account.</summary>
    public static string PlayerHash(string accountId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("tavizo-log:" + accountId)))[..16];
}
