using Microsoft.IdentityModel.Protocols;
using Microsoft.IdentityModel.Protocols.OpenIdConnect;
using Tavizo.App;

namespace Tavizo.Backend.Identity;

/// <summary>
/// An identity provider known by its issuer address: its discovery document (endpoints, signing
/// algorithms) and published keys, fetched from <c>/.well-known/openid-configuration</c> and kept
/// for a while, so that neither the sign-in nor the token check asks for them each time.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The semaphore is only waited on asynchronously, so it never makes the wait handle that disposing would free.")]
public sealed class OpenIdIssuer
{
    public const string DiscoveryPath = "/.well-known/openid-configuration";

    /// <summary>How long a fetched document and key set are used before they are fetched again.</summary>
    public static readonly TimeSpan KeepFor = TimeSpan.FromHours(6);

    /// <summary>The least time between two fetches asked for by tokens with an unknown key id, so that
    /// a stream of made-up key ids cannot turn into a stream of requests to the issuer.</summary>
    public static readonly TimeSpan ForcedRefreshInterval = TimeSpan.FromSeconds(30);

    private readonly string address;
    private readonly HttpDocumentRetriever retriever;
    private readonly SemaphoreSlim gate = new(1, 1);
    private OpenIdConnectConfiguration? kept;
    private DateTime keptAt, forcedAt = DateTime.MinValue;

    public OpenIdIssuer(string issuer, HttpClient http)
    {
        if (!GameSettings.IsIssuerAddress(issuer))
            throw new ArgumentException("the issuer must be an https address, or http on this machine", nameof(issuer));
        Issuer = issuer.TrimEnd('/');
        Http = http;
        address = Issuer + DiscoveryPath;
        // The key set travels the same road as the discovery document: over https, except from a
        // test issuer on this machine.
        retriever = new HttpDocumentRetriever(http) { RequireHttps = new Uri(Issuer).Scheme == Uri.UriSchemeHttps };
    }

    /// <summary>The client that reaches this issuer, for its other endpoints too (userinfo).</summary>
    public HttpClient Http { get; }

    /// <summary>The issuer address as configured, without a trailing slash.</summary>
    public string Issuer { get; }

    /// <summary>
    /// The discovery document with its keys, which must name this issuer (one that names another is
    /// not the one configured, and its keys are not to be trusted for it). <paramref name="fresh"/>
    /// asks for a new fetch, as a token signed with a key the kept set lacks does after a key change.
    /// </summary>
    public async Task<OpenIdConnectConfiguration> DiscoverAsync(CancellationToken cancel, bool fresh = false)
    {
        await gate.WaitAsync(cancel).ConfigureAwait(false);
        try
        {
            var now = DateTime.UtcNow;
            if (kept != null && !fresh && now - keptAt < KeepFor) return kept;
            if (kept != null && fresh && now - forcedAt < ForcedRefreshInterval) return kept;
            if (fresh) forcedAt = now;
            var config = await OpenIdConnectConfigurationRetriever.GetAsync(address, retriever, cancel).ConfigureAwait(false);
            if (!Names(config.Issuer))
                throw new InvalidOperationException($"the discovery document of {Issuer} names another issuer");
            kept = config;
            keptAt = now;
            return config;
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>Whether an issuer value in a document or token is this issuer.</summary>
    public bool Names(string? issuer) =>
        issuer != null && string.Equals(issuer.TrimEnd('/'), Issuer, StringComparison.Ordinal);

    /// <summary>An endpoint of the discovery document that the sign-in may send the player or the code
    /// to: https, or http on this machine for a test issuer.</summary>
    public static bool IsEndpoint(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u)
        && (u.Scheme == Uri.UriSchemeHttps || (u.Scheme == Uri.UriSchemeHttp && u.IsLoopback));
}
