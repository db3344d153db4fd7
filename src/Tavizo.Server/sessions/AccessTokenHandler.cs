using System.Security.Claims;
using System.Text.Encodings.Web;
using Microsoft.AspNetCore.Authentication;
using Microsoft.Extensions.Options;

namespace Tavizo.Server.Sessions;

/// <summary>
/// The server's authentication scheme: a request carries the game's access token as
/// <c>Authorization: Bearer TOKEN</c>; it holds when its signature (by any kept key, looked up by the
/// token's key id), issuer, audience and lifetime hold and its session still does (no sign-out, no
/// reset since). A request refused gets 401 with <c>WWW-Authenticate: Bearer</c> and the reason, as
/// every other refusal of the routes.
/// </summary>
internal sealed class AccessTokenHandler(IOptionsMonitor<AuthenticationSchemeOptions> options, ILoggerFactory logger, UrlEncoder encoder, ServerBackend backend)
    : AuthenticationHandler<AuthenticationSchemeOptions>(options, logger, encoder)
{
    public const string SchemeName = "Bearer";
    private const string Prefix = "Bearer ";

    protected override async Task<AuthenticateResult> HandleAuthenticateAsync()
    {
        string header = Request.Headers.Authorization.ToString();
        if (!header.StartsWith(Prefix, StringComparison.Ordinal)) return AuthenticateResult.NoResult();
        if (await backend.Tokens.ReadAsync(header[Prefix.Length..].Trim()).ConfigureAwait(false) is not { } t)
            return AuthenticateResult.Fail("the access token is not valid");
        if (!await backend.Sessions.HoldsAsync(t.SessionId, t.AccountId, t.Generation).ConfigureAwait(false))
            return AuthenticateResult.Fail("the access token's session has ended");
        Context.Items[Operations.RequestLog.PlayerItem] = t.AccountId;
        var identity = new ClaimsIdentity([new Claim(Caller.AccountClaim, t.AccountId), new Claim(Caller.SessionClaim, t.SessionId)], SchemeName);
        return AuthenticateResult.Success(new AuthenticationTicket(new ClaimsPrincipal(identity), SchemeName));
    }

    protected override Task HandleChallengeAsync(AuthenticationProperties properties) =>
        Routes.Api.Unauthorized(Context).ExecuteAsync(Context);
}
