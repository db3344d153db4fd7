using System.Text.Json;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>What every JSON route shares: reading a body, the shape of an error, the answer to a
/// request without a valid token.</summary>
internal static class Api
{
    /// <summary>The body's object, or null for a body that is not one (too large, not JSON).</summary>
    public static async Task<JsonElement?> Body(HttpContext http)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(http.Request.Body, default, http.RequestAborted).ConfigureAwait(false);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? doc.RootElement.Clone() : null;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            http.Items[TooLarge] = true;
            return null;
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException) { return null; }
    }

    public static string? Text(JsonElement body, string name) =>
        body.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public static IResult Error(int status, string message) => Results.Json(new { error = message }, statusCode: status);

    private const string TooLarge = "tavizo-too-large";

    public static IResult BadBody(HttpContext http) => http.Items.ContainsKey(TooLarge)
        ? Error(StatusCodes.Status413PayloadTooLarge, $"A request is at most {ServerHost.MaxRequestBytes} bytes.")
        : Error(StatusCodes.Status400BadRequest, "The request is not the JSON object this route takes.");

    public static IResult Unauthorized(HttpContext http)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, "Sign in first: the access token is missing, expired or no longer valid.");
    }

    public static IResult Signed(Backend.Accounts.AccountRecord account, TokenPair pair) => Results.Json(new
    {
        user = new { id = account.Id, name = account.DisplayName, email = account.Email, photo = account.PhotoUrl },
        accessToken = pair.AccessToken,
        expiresIn = pair.ExpiresIn,
        refreshToken = pair.RefreshToken,
    });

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
