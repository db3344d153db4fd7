using System.Security.Claims;

namespace Tavizo.Server.Sessions;

/// <summary>Who sent a request: the account of a valid access token and the session it belongs to.
/// A route of a group that requires authorization takes it as a parameter.</summary>
internal sealed record Caller(string AccountId, string SessionId)
{
    public const string AccountClaim = "sub", SessionClaim = "sid";

    /// <summary>The caller that <see cref="AccessTokenHandler"/> found for the request; null when it found none.</summary>
    public static ValueTask<Caller?> BindAsync(HttpContext http) =>
        ValueTask.FromResult(http.User.FindFirstValue(AccountClaim) is { } account && http.User.FindFirstValue(SessionClaim) is { } session
            ? new Caller(account, session) : null);
}
