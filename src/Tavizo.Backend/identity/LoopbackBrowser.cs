using Duende.IdentityModel.Client;
using Duende.IdentityModel.OidcClient.Browser;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The browser step of the sign-in: the player's own browser is shown the authorization page and comes
/// back to the loopback listener, whose page waits until the sign-in knows its outcome. Before the
/// answer goes back to the library, the issuer it names is checked (RFC 9207), which the library does
/// not do: another provider's answer must not pass for this one's, and one that says it always names
/// itself must.
/// </summary>
public sealed class LoopbackBrowser(LoopbackRedirectListener listener, Func<string, bool> openBrowser, OpenIdIssuer issuer, bool issuerAlwaysNamed) : IBrowser
{
    public async Task<BrowserResult> InvokeAsync(BrowserOptions options, CancellationToken cancellationToken)
    {
        if (!openBrowser(options.StartUrl))
            return new BrowserResult { ResultType = BrowserResultType.UnknownError, Error = "the browser could not be opened" };
        string redirect;
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken))
        {
            limit.CancelAfter(options.Timeout);
            try
            {
                redirect = await listener.WaitForRedirectAsync(limit.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (limit.IsCancellationRequested && !cancellationToken.IsCancellationRequested)
            {
                return new BrowserResult
                {
                    ResultType = BrowserResultType.Timeout,
                    Error = $"the player did not come back from the sign-in page within {options.Timeout.TotalSeconds:0} seconds",
                };
            }
        }
        string? iss = new AuthorizeResponse(redirect).TryGet("iss");
        if (iss != null ? !issuer.Names(iss) : issuerAlwaysNamed)
            return new BrowserResult
            {
                ResultType = BrowserResultType.UnknownError,
                Error = iss == null
                    ? $"the redirect did not name its issuer, which {issuer.Issuer} says it always does"
                    : "the redirect named another issuer than the configured one",
            };
        return new BrowserResult { ResultType = BrowserResultType.Success, Response = redirect };
    }
}
