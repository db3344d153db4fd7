namespace Tavizo.Server.Routes;

/// <summary>
/// The one place where a request that cannot be read gets its answer: a body too large (413), a
/// malformed body, chunk or form (400), each with its reason as the JSON routes give their errors, never a
/// 500. The routes' own checks of what a body says stay theirs.
/// </summary>
internal static class RequestFaults
{
    public static void Use(WebApplication app) => app.Use(async (http, next) =>
    {
        http.Request.Body = new GuardedBody(http.Request.Body);
        try
        {
            // A form is read here, once, so that one over the form limits or not well made is refused
            // before a page meets it; the page then takes the form already read.
            if (http.Request.HasFormContentType)
            {
                try { await http.Request.ReadFormAsync(http.RequestAborted).ConfigureAwait(false); }
                catch (Exception e) when (e is InvalidDataException or IOException)
                {
                    throw new BadHttpRequestException($"The form could not be read: {e.Message}", StatusCodes.Status400BadRequest, e);
                }
            }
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
