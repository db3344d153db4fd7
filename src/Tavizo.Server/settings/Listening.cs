using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.HttpOverrides;

namespace Tavizo.Server.Settings;

/// <summary>
/// Where the server listens and whom it believes about the player's address. On this machine plain
/// http will do. Anywhere else a player's password would cross the network: the address needs https
/// from Kestrel itself, or balancers named in TrustedProxies that end TLS in front of it (and whose
/// X-Forwarded-For and -Proto are then believed, from them alone, so that the attempt limits count
/// the player's address rather than the balancer's). Planned before the store is opened, so that a
/// refused start touches nothing.
/// </summary>
internal sealed class Listening : IDisposable
{
    private Listening(IReadOnlyList<ListenAddress> addresses, IReadOnlyList<System.Net.IPNetwork> proxies, X509Certificate2? certificate)
    {
        Addresses = addresses;
        Proxies = proxies;
        Certificate = certificate;
    }

    public IReadOnlyList<ListenAddress> Addresses { get; }
    public IReadOnlyList<System.Net.IPNetwork> Proxies { get; }
    public X509Certificate2? Certificate { get; }

    /// <summary>Throws <see cref="ArgumentException"/> naming the missing or wrong setting.</summary>
    public static Listening Plan(ServerOptions options)
    {
        var addresses = (options.Urls is { Count: > 0 } urls ? urls : [$"http://127.0.0.1:{options.Port}"]).Select(ListenAddress.Parse).ToList();
        var proxies = options.TrustedProxies.Select(Network).ToList();
        string https = $"{HttpsSettings.Section}:PfxFile (or {HttpsSettings.Section}:CertificateFile and {HttpsSettings.Section}:KeyFile)";
        foreach (var a in addresses)
        {
            if (a.Https && !options.Https.Given)
                throw new ArgumentException($"{a.Url} is https: name its certificate in {https}");
            if (!a.Https && !a.OnThisMachine && proxies.Count == 0)
                throw new ArgumentException($"{a.Url} is not on this machine, and plain http there would carry passwords in the clear: " +
                    $"serve https with {https}, or name the TLS-ending balancers in front of it in TrustedProxies");
        }
        var certificate = addresses.Any(a => a.Https) ? options.Https.Load() : null;
        return new Listening(addresses, proxies, certificate);
    }

    /// <summary>An address (a network of one) or a network as 10.0.0.0/24.</summary>
    private static System.Net.IPNetwork Network(string text)
    {
        if (IPAddress.TryParse(text, out var address)) return new System.Net.IPNetwork(address, address.GetAddressBytes().Length * 8);
        return System.Net.IPNetwork.TryParse(text, out var network) ? network
            : throw new ArgumentException($"TrustedProxies: '{text}' is not an address or a network (10.0.0.5, 10.0.0.0/24, fd00::/64)");
    }

    public void Listen(Microsoft.AspNetCore.Server.Kestrel.Core.KestrelServerOptions kestrel)
    {
        foreach (var a in Addresses)
            kestrel.Listen(a.EndPoint, listen =>
            {
                if (a.Https) listen.UseHttps(Certificate!);
            });
    }

    /// <summary>Believes the forwarded headers of the trusted balancers only; without any, of nobody
    /// (the middleware's own defaults would believe any peer on this machine).</summary>
    public void AddTo(IServiceCollection services)
    {
        if (Proxies.Count == 0) return;
        services.Configure<ForwardedHeadersOptions>(o =>
        {
            o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
            o.KnownProxies.Clear();
            o.KnownIPNetworks.Clear();
            // Through a chain of trusted balancers to the first address none of them is: the player's.
            o.ForwardLimit = null;
            foreach (var n in Proxies)
            {
                o.KnownIPNetworks.Add(n);
                // A peer on a dual-stack socket shows its IPv4 address mapped into IPv6.
                if (n.BaseAddress.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
                    o.KnownIPNetworks.Add(new System.Net.IPNetwork(n.BaseAddress.MapToIPv6(), n.PrefixLength + 96));
            }
        });
    }

    public void Use(WebApplication app)
    {
        if (Proxies.Count > 0) app.UseForwardedHeaders();
    }

    public void Dispose() => Certificate?.Dispose();
}
