using System.Text.Json;
using Microsoft.AspNetCore.Http.Metadata;

namespace Tavizo.Server.Routes;

/// <summary>
/// Looks at a JSON route's body before the framework binds it to the route's record: the body must be
/// one JSON object, and every name and string in it, read by the route or not, must unescape to
/// well-formed UTF-16 (a lone surrogate escaped as <c>\ud800</c> is valid JSON but no text), so that no
/// route meets a text it cannot read. Either fault is a 400, a body of another media type a 415, with its reason; a body that binds badly
/// after that (a field of the wrong kind) is answered by <see cref="RequestFaults"/>.
/// </summary>
internal static class JsonBodyGuard
{
    public static void Use(WebApplication app) => app.Use(async (http, next) =>
    {
        if (!TakesJson(http))
        {
            await next(http).ConfigureAwait(false);
            // Routing sends a body of another media type to a route of JSON to an endpoint of its own,
            // which answers 415 and nothing more; it gets its reason as every other refusal.
            if (http.Response.StatusCode == StatusCodes.Status415UnsupportedMediaType && !http.Response.HasStarted)
                await Api.Error(StatusCodes.Status415UnsupportedMediaType, NotJson).ExecuteAsync(http).ConfigureAwait(false);
            return;
        }
        // Kept in memory: the body is at most ServerHost.MaxRequestBytes, and the reader holds it all anyway.
        http.Request.EnableBuffering(bufferThreshold: (int)ServerHost.MaxRequestBytes);
        string? problem = await ProblemOf(http.Request.Body, http.RequestAborted).ConfigureAwait(false);
        http.Request.Body.Position = 0;
        if (problem != null) await Api.Refused(problem).ExecuteAsync(http).ConfigureAwait(false);
        else await next(http).ConfigureAwait(false);
    });

    public const string NotJson = "The request's body must be JSON, sent as Content-Type: application/json.";

    private static bool TakesJson(HttpContext http) =>
        http.GetEndpoint()?.Metadata.GetMetadata<IAcceptsMetadata>() is { } accepts && accepts.ContentTypes.Contains("application/json");

    private static async Task<string?> ProblemOf(Stream body, CancellationToken cancel)
    {
        try
        {
            using var doc = await JsonDocument.ParseAsync(body, default, cancel).ConfigureAwait(false);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Api.NotTheObject;
            return WellFormed(doc.RootElement) ? null : Api.BrokenText;
        }
        // A body that cannot be read at all (too large, a broken chunk) is answered by RequestFaults.
        catch (JsonException) { return Api.NotTheObject; }
    }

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
}
