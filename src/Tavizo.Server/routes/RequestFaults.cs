namespace Tavizo.Server.Routes;

/// <summary>
/// The one place where a request that cannot be read gets its answer: a body too large (413), a
/// malformed body or chunk (400), each with its reason as the JSON routes give their errors, never a
/// 500. The routes' own checks of what a body says stay theirs.
/// </summary>
internal static class RequestFaults
{
    public static void Use(WebApplication app) => app.Use(async (http, next) =>
    {
        http.Request.Body = new GuardedBody(http.Request.Body);
        try
        {
            await next(http).ConfigureAwait(false);
        }
        catch (BadHttpRequestException e) when (!http.Response.HasStarted)
        {
            http.Response.Clear();
            // The rest of a body that could not be read is not read: the connection ends with this answer.
            http.Response.Headers.Connection = "close";
            string reason = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? $"A request is at most {ServerHost.MaxRequestBytes} bytes." : e.Message;
            await Api.Error(e.StatusCode, reason).ExecuteAsync(http).ConfigureAwait(false);
        }
    });
}
