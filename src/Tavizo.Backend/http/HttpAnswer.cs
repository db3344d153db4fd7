using System.Net;
using System.Text.Json;

namespace Tavizo.Backend.Http;

/// <summary>What one call brought: the status and the body's JSON, or why there was no answer at all.</summary>
internal sealed record HttpAnswer(HttpStatusCode Status, JsonElement Body, byte[]? Bytes, string? Failure)
{
    /// <summary>How long the server asked to be left before the call is made again (a 503's, a 429's).</summary>
    public TimeSpan? RetryAfter { get; init; }

    public bool Ok => Failure == null && (int)Status is >= 200 and < 300;

    /// <summary>The reason to fail an operation with: the server's own text, or what kept it from answering.</summary>
    public string Error => Failure
        ?? (Body.ValueKind == JsonValueKind.Object && Body.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
            ? e.GetString()! : $"The server answered {(int)Status} {Status}.");

    public static HttpAnswer Unreached(string why) => new(0, default, null, why);
}
