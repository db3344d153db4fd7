using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tavizo.Tests.Server;

/// <summary>A certificate for 127.0.0.1 made by the test, in the files an operator would give the
/// server (a PFX with a password; a PEM certificate and key), and a client that trusts it and only it.</summary>
public sealed class TestCertificate : IDisposable
{
    public const string PfxPassword = "test-pfx-password";

    public TestCertificate(string folder)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Tavizo test server", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        Certificate = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        PfxFile = Path.Join(folder, "server.pfx");
        File.WriteAllBytes(PfxFile, Certificate.Export(X509ContentType.Pfx, PfxPassword));
        CertificateFile = Path.Join(folder, "server.crt");
        File.WriteAllText(CertificateFile, Certificate.ExportCertificatePem());
        KeyFile = Path.Join(folder, "server.key");
        File.WriteAllText(KeyFile, key.ExportPkcs8PrivateKeyPem());
    }

    public X509Certificate2 Certificate { get; }
    public string PfxFile { get; }
    public string CertificateFile { get; }
    public string KeyFile { get; }

    /// <summary>A handler that checks the server's certificate as any client does (its chain, its
    /// dates, its name), with this certificate as the one authority it trusts.</summary>
    public HttpMessageHandler TrustingHandler() => new SocketsHttpHandler
    {
        SslOptions = new SslClientAuthenticationOptions
        {
            RemoteCertificateValidationCallback = (_, presented, _, errors) =>
            {
                if (presented == null || (errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != SslPolicyErrors.None) return false;
                using var chain = new X509Chain();
                chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
                chain.ChainPolicy.CustomTrustStore.Add(Certificate);
                chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
                return chain.Build(presented as X509Certificate2 ?? new X509Certificate2(presented));
            },
        },
    };

    public void Dispose() => Certificate.Dispose();
}
