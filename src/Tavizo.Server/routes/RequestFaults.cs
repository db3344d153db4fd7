using System.Text.Json;

namespace Tavizo.Server.Routes;

/// <summary>
/// The one place where a request that cannot be read gets its answer: a body too large (413), a
/// malformed body, chunk or form (400), a body that does not bind to the route's record (400), a
/// body that is not JSON where JSON is taken (415), each with its reason as the JSON routes give their
/// errors, never a 500. The routes' own checks of what a body says stay theirs.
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
            // A JSON body of the wrong shape was read to its end; it says what it says, the route
            // does not take it. Of any other fault the rest of the body is not read: the connection
            // ends with this answer.
            bool misshapen = e.InnerException is JsonException;
            if (!misshapen) http.Response.Headers.Connection = "close";
            string reason = misshapen ? Api.NotTheObject
                : e.StatusCode == StatusCodes.Status415UnsupportedMediaType ? JsonBodyGuard.NotJson
                : e.StatusCode == StatusCodes.Status413PayloadTooLarge ? $"A request is at most {ServerHost.MaxRequestBytes} bytes." : e.Message;
            await Api.Error(e.StatusCode, reason).ExecuteAsync(http).ConfigureAwait(false);
        }
    });
}
