using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tavizo.Server;

/// <summary>
/// How often sign-in, sign-up and reset may be tried: a fixed window per client address, through
/// ASP.NET Core's limiter on those routes, and one per account (its normalised e-mail address), which
/// the routes ask themselves since the address is only known once the body is read. Both answer 429
/// with Retry-After.
/// </summary>
internal sealed class AttemptLimits(ServerOptions options)
{
    public const string Policy = "attempts";

    private readonly PartitionedRateLimiter<string> perAccount = PartitionedRateLimiter.Create<string, string>(key =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => Window(options.AttemptsPerAccount, options.AttemptWindow)));

    public void AddTo(IServiceCollection services) => services.AddRateLimiter(limiter =>
    {
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.OnRejected = (context, _) =>
        {
            SetRetryAfter(context.HttpContext, context.Lease);
            return ValueTask.CompletedTask;
        };
        limiter.AddPolicy(Policy, http => RateLimitPartition.GetFixedWindowLimiter(
            http.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => Window(options.AttemptsPerAddress, options.AttemptWindow)));
    });

    /// <summary>Null when the account may try now; otherwise the 429 answer to give.</summary>
    public IResult? ForAccount(HttpContext http, string accountKey)
    {
        using var lease = perAccount.AttemptAcquire(accountKey);
        if (lease.IsAcquired) return null;
        SetRetryAfter(http, lease);
        return Results.Json(new { error = "Too many attempts for this account; try again later." }, statusCode: StatusCodes.Status429TooManyRequests);
    }

    private static FixedWindowRateLimiterOptions Window(int permits, TimeSpan window) => new()
    {
        PermitLimit = permits,
        Window = window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    private static void SetRetryAfter(HttpContext http, RateLimitLease lease)
    {
        var wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var after) ? after : TimeSpan.FromMinutes(1);
        http.Response.Headers.RetryAfter = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
    }
}
