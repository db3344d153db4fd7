using System.Text.Json;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>What every JSON route shares: reading a body, the shape of an error, the answer to a
/// request without a valid token.</summary>
internal static class Api
{
    /// <summary>The body's object, or null for a body that is not one (not JSON, or with a
    /// text that is not well-formed: a lone surrogate escaped as <c>\ud800</c> is valid JSON but no text).</summary>
    public static async Task<JsonElement?> Body(HttpContext http)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(http.Request.Body, default, http.RequestAborted).ConfigureAwait(false);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            if (!WellFormed(doc.RootElement))
            {
                http.Items[BrokenText] = true;
                return null;
            }
            return doc.RootElement.Clone();
        }
        // A body that cannot be read at all (too large, a broken chunk) is answered by RequestFaults.
        catch (JsonException) { return null; }
    }

    /// <summary>Whether every name and string of the value unescapes to well-formed UTF-16, so that no
    /// route meets a text it cannot read.</summary>
    private static bool WellFormed(JsonElement value)
    {
        try
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String:
                    _ = value.GetString();
                    break;
                case JsonValueKind.Array:
                    foreach (var item in value.EnumerateArray())
                        if (!WellFormed(item)) return false;
                    break;
                case JsonValueKind.Object:
                    foreach (var property in value.EnumerateObject())
                    {
                        _ = property.Name;
                        if (!WellFormed(property.Value)) return false;
                    }
                    break;
            }
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    public static string? Text(JsonElement body, string name) =>
        body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private const string BrokenText = "tavizo-broken-text";

    public static IResult BadBody(HttpContext http) =>
        http.Items.ContainsKey(BrokenText) ? Error(StatusCodes.Status400BadRequest, "The request holds a text that is not well-formed (a lone surrogate).")
        : Error(StatusCodes.Status400BadRequest, "The request is not the JSON object this route takes.");

    public static IResult Unauthorized(HttpContext http)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, "Sign in first: the access token is missing, expired or no longer valid.");
    }

    /// <summary>The answer of a sign-in or a refresh: the user, its photo as this server's storage
    /// address (never the address it was copied from), and the tokens.</summary>
    public static IResult Signed(Backend.Accounts.AccountRecord account, TokenPair pair) => new SignedAnswer(account, pair);

    /// <summary>An endpoint filter: a request that finds the password-hash queue full is answered 503
    /// with Retry-After, so that the game tries again in a moment.</summary>
    public static async ValueTask<object?> AnswerBusy(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try { return await next(context).ConfigureAwait(false); }
        catch (Hashing.HashPoolFullException)
        {
            context.HttpContext.Response.Headers.RetryAfter = "1";
            return Error(StatusCodes.Status503ServiceUnavailable, "The server is busy with other sign-ins; try again in a moment.");
        }
    }

    /// <summary>Runs the route with the caller of a valid token, or answers 401.</summary>
    public static async Task<IResult> AsCaller(HttpContext http, ServerBackend backend, Func<Caller, Task<IResult>> route) =>
        await backend.CallerOf(http).ConfigureAwait(false) is { } caller ? await route(caller).ConfigureAwait(false) : Unauthorized(http);
}
