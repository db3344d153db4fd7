using System.Net;

namespace Tavizo.Backend.Http;

/// <summary>
/// Which server addresses the game talks to: https anywhere, plain http only to this machine (a
/// server started beside the game), since passwords and tokens cross the connection.
/// </summary>
public static class BackendAddress
{
    public static Uri? Parse(string? text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || !string.IsNullOrEmpty(u.Query) || !string.IsNullOrEmpty(u.Fragment)
            || !string.IsNullOrEmpty(u.UserInfo)) return null;
        bool loopback = u.IsLoopback || (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
        if (u.Scheme != Uri.UriSchemeHttps && !(u.Scheme == Uri.UriSchemeHttp && loopback)) return null;
        return new Uri(u.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/");
    }

    public const string Rule = "an https address, or http on this machine (127.0.0.1, localhost)";
}
