using System.Net.Http.Headers;
using System.Text.Json;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The provider's userinfo endpoint (OpenID Connect Core 5.3): the player's claims, asked for with the
/// access token of the sign-in. Only the plain JSON answer is read; a provider set up to answer with a
/// signed or encrypted token is refused by name rather than misread.
/// </summary>
public static class UserInfo
{
    /// <summary>More than any profile needs; a longer answer is not read.</summary>
    public const int MaxAnswerBytes = 64 * 1024;

    /// <summary>The answer's claims, a JSON object; <see cref="SignInRefused"/> says why there are none.</summary>
    public static async Task<JsonElement> ReadAsync(HttpClient http, string endpoint, string accessToken, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, endpoint);
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", accessToken);
        request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
        using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new SignInRefused($"the userinfo endpoint answered {(int)response.StatusCode}");
        if (string.Equals(response.Content.Headers.ContentType?.MediaType, "application/jwt", StringComparison.OrdinalIgnoreCase))
            throw new SignInRefused("the userinfo endpoint answers with a signed token (application/jwt), which the game does not read; set the client up for plain JSON userinfo");
        if (response.Content.Headers.ContentLength > MaxAnswerBytes)
            throw new SignInRefused("the userinfo answer is too long");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var body = new MemoryStream();
        var buffer = new byte[8192];
        for (int n; (n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0;)
        {
            if (body.Length + n > MaxAnswerBytes) throw new SignInRefused("the userinfo answer is too long");
            body.Write(buffer, 0, n);
        }
        try
        {
            using var json = JsonDocument.Parse(body.ToArray());
            if (json.RootElement.ValueKind != JsonValueKind.Object) throw new SignInRefused("the userinfo answer is not a JSON object");
            return json.RootElement.Clone();
        }
        catch (JsonException)
        {
            throw new SignInRefused("the userinfo answer is not JSON");
        }
    }
}
