using System.Net;
using System.Text.RegularExpressions;

namespace Tavizo.Server.Settings;

/// <summary>One address Kestrel listens on: an IP address (or localhost, or * for every address of
/// the machine) and a port, over http or https.</summary>
public sealed partial record ListenAddress(string Url, IPEndPoint EndPoint, bool Https)
{
    /// <summary>127.0.0.0/8 and ::1: reached from this machine only.</summary>
    public bool OnThisMachine => IsLoopback(EndPoint.Address);

    public static bool IsLoopback(IPAddress address) =>
        IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    /// <summary>Throws <see cref="ArgumentException"/> naming the setting for an address Kestrel
    /// should not be given: another scheme, a path, or a host name (for which it would listen on
    /// every address of the machine, whatever the name).</summary>
    public static ListenAddress Parse(string url)
    {
        string bad = $"Urls: '{url}' is not an address to listen on (http:// or https://, an IP address, localhost or *, and a port: http://127.0.0.1:5080)";
        // Uri takes no '*' for a host; ASP.NET Core writes every address so (or '+').
        var wildcard = Wildcard().Match(url);
        string parsed = wildcard.Success ? $"{wildcard.Groups[1].Value}://0.0.0.0{wildcard.Groups[2].Value}" : url;
        if (!Uri.TryCreate(parsed, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)
            || u.AbsolutePath != "/" || u.Query.Length > 0 || u.Fragment.Length > 0 || u.UserInfo.Length > 0)
            throw new ArgumentException(bad);
        IPAddress address;
        if (u.IsLoopback && u.HostNameType == UriHostNameType.Dns) address = IPAddress.Loopback;
        else if (!IPAddress.TryParse(u.Host.Trim('[', ']'), out address!))
            throw new ArgumentException($"{bad}: name the address itself, not the host name");
        return new ListenAddress(url, new IPEndPoint(address, u.Port), u.Scheme == Uri.UriSchemeHttps);
    }

    [GeneratedRegex(@"^(https?)://[*+](:\d+)?/?$", RegexOptions.IgnoreCase)]
    private static partial Regex Wildcard();
}
