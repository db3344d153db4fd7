using System.Net.Http.Json;

namespace Tavizo.Tests.Server;

/// <summary>The server as players reach it: through a balancer whose forwarded headers it believes
/// (and nobody else's), or over https from Kestrel itself.</summary>
public sealed class ListeningTests
{
    /// <summary>Three sign-in attempts from one player's address, then one from another, each as the
    /// balancer on loopback forwards them; whether each was let through (false: 429).</summary>
    private static async Task<bool[]> Attempts(params string[] trustedProxies)
    {
        await using var server = new ServerFixture { AttemptsPerAddress = 2, TrustedProxies = trustedProxies };
        await server.Start();
        var taken = new List<bool>();
        foreach (var player in new[] { "203.0.113.7", "203.0.113.7", "203.0.113.7", "198.51.100.9" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "v1/auth/sign-in") { Content = JsonContent.Create(new { email = "nobody@example.org", password = "x" }) };
            request.Headers.Add("X-Forwarded-For", player);
            request.Headers.Add("X-Forwarded-Proto", "https");
            using var response = await server.Raw.SendAsync(request);
            taken.Add((int)response.StatusCode != 429);
        }
        return taken.ToArray();
    }

    [Fact]
    public async Task The_attempt_limits_count_the_players_address_that_a_trusted_balancer_forwards() =>
        Assert.Equal(new[] { true, true, false, true }, await Attempts("127.0.0.1"));

    [Theory]
    [InlineData("")]
    [InlineData("192.0.2.10,10.0.0.0/8")]
    public async Task Forwarded_headers_from_any_other_peer_are_not_believed(string trustedProxies) =>
        // Everything counts against the peer's own address, whatever it claims to forward.
        Assert.Equal(new[] { true, true, false, false }, await Attempts(trustedProxies.Split(',', StringSplitOptions.RemoveEmptyEntries)));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Kestrel_serves_https_with_the_certificate_of_the_settings(bool pfx)
    {
        string folder = Directory.CreateTempSubdirectory("tavizo-tls-").FullName;
        try
        {
            using var certificate = new TestCertificate(folder);
            await using var server = new ServerFixture
            {
                Urls = ["https://127.0.0.1:0"],
                Https = pfx ? new() { PfxFile = certificate.PfxFile, PfxPassword = TestCertificate.PfxPassword }
                    : new() { CertificateFile = certificate.CertificateFile, KeyFile = certificate.KeyFile },
                Handler = certificate.TrustingHandler(),
            };
            await server.Start();
            Assert.Equal("https", server.Host!.Address.Scheme);
            var signedUp = await server.Post("v1/auth/sign-up", new { email = "ann@example.org", password = "secret-1" });
            Assert.Equal(200, signedUp.Status);

            // A client that trusts only the system's authorities refuses this server, as a player's game would.
            using var stranger = new HttpClient();
            await Assert.ThrowsAsync<HttpRequestException>(() => stranger.GetAsync(new Uri(server.Host.Address, "healthz")));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
