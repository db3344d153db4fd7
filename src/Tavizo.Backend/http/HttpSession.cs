using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The connection to one server and the session on it: the access token sent with each call and the
/// refresh token that renews it when the server says it has run out. The tokens live in memory only;
/// the next start signs in afresh with what the player data remembers. Every call ends within the
/// client's timeout, as an answer or as a failure, never by throwing.
/// </summary>
internal sealed class HttpSession(HttpClient http, Action<string>? reported, TimeSpan timeout)
{
    private readonly object gate = new();
    private string? access, refresh;

    public BackendUser? User { get; private set; }

    /// <summary>What the last sign-in or refresh said: the server takes survival scores only with their runs.</summary>
    public bool ChecksRuns { get; private set; }

    /// <summary>Hears each new sign-in, on the thread that made it.</summary>
    public event Action? SignedIn;

    public HttpAnswer Post(string route, object body, bool authorized = true) => Send(() => new HttpRequestMessage(HttpMethod.Post, route)
    {
        Content = new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"),
    }, authorized);

    /// <summary>Posts a body of its own media type (not JSON), made again for a repeated request.</summary>
    /// <summary>Posts a body of its own media type (not JSON), made again for a repeated request;
    /// <paramref name="within"/> bounds this call in place of the session's timeout.</summary>
    public HttpAnswer Post(string route, Func<HttpContent?> content, bool authorized = true, long maxBytes = 1 << 20, TimeSpan? within = null) =>
        Send(() => new HttpRequestMessage(HttpMethod.Post, route) { Content = content() }, authorized, maxBytes, within);

    public HttpAnswer Get(string route, bool authorized, long maxBytes = 1 << 20) =>
        Send(() => new HttpRequestMessage(HttpMethod.Get, route), authorized, maxBytes);

    /// <summary>Takes the tokens and the user of a sign-in's or a refresh's answer; false for an answer without them.</summary>
    public bool Adopt(HttpAnswer answer)
    {
        if (!answer.Ok || answer.Body.ValueKind != JsonValueKind.Object
            || Text(answer.Body, "accessToken") is not { } a || Text(answer.Body, "refreshToken") is not { } r
            || !answer.Body.TryGetProperty("user", out var u) || u.ValueKind != JsonValueKind.Object || Text(u, "id") is not { Length: > 0 } id)
            return false;
        lock (gate)
        {
            access = a;
            refresh = r;
            ChecksRuns = answer.Body.TryGetProperty("checksRuns", out var checks) && checks.ValueKind == JsonValueKind.True;
            User = new BackendUser(id, Text(u, "name") ?? "", Text(u, "email") ?? "", Text(u, "photo") ?? "");
        }
        return true;
    }

    public void NotifySignedIn() => SignedIn?.Invoke();

    /// <summary>Forgets the session and gives the access token it had, for the server to end it.</summary>
    public string? Forget()
    {
        lock (gate)
        {
            string? had = access;
            access = refresh = null;
            User = null;
            return had;
        }
    }

    public HttpAnswer SendWith(string accessToken, HttpRequestMessage request) => Exchange(request, accessToken, 1 << 20);

    private HttpAnswer Send(Func<HttpRequestMessage> request, bool authorized, long maxBytes = 1 << 20, TimeSpan? within = null)
    {
        string? token;
        lock (gate) token = access;
        if (authorized && token == null) return HttpAnswer.Unreached("Not signed in.");
        var answer = Exchange(request(), authorized ? token : null, maxBytes, within);
        if (!authorized || answer.Status != HttpStatusCode.Unauthorized || !Renew(token)) return answer;
        lock (gate) token = access;
        return Exchange(request(), token, maxBytes, within);
    }

    /// <summary>Gets a new pair with the refresh token, once for all the calls that found the old access
    /// token expired: a refresh token serves once, so a second refresh with it would end the session.</summary>
    private bool Renew(string? expired)
    {
        lock (gate)
        {
            if (access != expired) return access != null;
            if (refresh == null) return false;
            var answer = Exchange(new HttpRequestMessage(HttpMethod.Post, "v1/auth/refresh")
            {
                Content = new StringContent(JsonSerializer.Serialize(new { refreshToken = refresh }), Encoding.UTF8, "application/json"),
            }, null, 1 << 16);
            if (Adopt(answer)) return true;
            // The server has ended the session (a sign-out elsewhere, a password reset): so does the game.
            if (answer.Failure == null)
            {
                access = refresh = null;
                User = null;
            }
            return false;
        }
    }

    private HttpAnswer Exchange(HttpRequestMessage request, string? token, long maxBytes, TimeSpan? within = null)
    {
        var bound = within ?? timeout;
        using (request)
        using (var ended = new CancellationTokenSource(bound))
        {
            if (token != null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            try
            {
                using var response = http.Send(request, HttpCompletionOption.ResponseHeadersRead, ended.Token);
                if (response.Content.Headers.ContentLength > maxBytes) return HttpAnswer.Unreached($"The server's answer is over {maxBytes} bytes.");
                using var stream = response.Content.ReadAsStream();
                using var copy = new MemoryStream();
                var buffer = new byte[16384];
                for (int n; (n = stream.Read(buffer)) > 0;)
                {
                    copy.Write(buffer, 0, n);
                    if (copy.Length > maxBytes) return HttpAnswer.Unreached($"The server's answer is over {maxBytes} bytes.");
                }
                byte[] bytes = copy.ToArray();
                JsonElement body = default;
                if (response.Content.Headers.ContentType?.MediaType == "application/json")
                    try { using var doc = JsonDocument.Parse(bytes); body = doc.RootElement.Clone(); }
                    catch (JsonException) { return HttpAnswer.Unreached("The server's answer is not JSON."); }
                return new HttpAnswer(response.StatusCode, body, bytes, null)
                {
                    RetryAfter = response.Headers.RetryAfter is { } after ? after.Delta ?? (after.Date - DateTimeOffset.UtcNow) : null,
                };
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or OperationCanceledException)
            {
                string why = e is TaskCanceledException or OperationCanceledException
                    ? $"The server did not answer within {bound.TotalSeconds:0} seconds."
                    : $"The server could not be reached ({e.Message}).";
                reported?.Invoke($"{request.Method} {request.RequestUri}: {why}");
                return HttpAnswer.Unreached(why);
            }
        }
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
