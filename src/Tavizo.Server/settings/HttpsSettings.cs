using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Tavizo.Server.Settings;

/// <summary>
/// The certificate that Kestrel serves https:// with: a PFX file (with its password, if any), or a
/// PEM certificate (its chain after it) and its unencrypted PEM key. Paths in the data folder's file
/// are taken from that folder, those of the environment and the command line from the caller's.
/// </summary>
public sealed class HttpsSettings
{
    public const string Section = "Https";

    public string? PfxFile { get; set; }
    /// <summary>Never printed; better given as TAVIZO_Https__PfxPassword than in a file.</summary>
    public string? PfxPassword { get; set; }
    public string? CertificateFile { get; set; }
    public string? KeyFile { get; set; }

    public bool Given => PfxFile != null || CertificateFile != null || KeyFile != null;

    /// <summary>Why these settings make no certificate, or null when they do.</summary>
    public string? Problem() =>
        PfxFile != null && (CertificateFile != null || KeyFile != null) ? $"{Section}:PfxFile and {Section}:CertificateFile/KeyFile are two ways of giving one certificate: give one"
        : PfxFile == null && (CertificateFile == null) != (KeyFile == null) ? $"{Section}:CertificateFile and {Section}:KeyFile go together: give both"
        : null;

    /// <summary>The certificate with its private key; throws <see cref="ArgumentException"/> naming
    /// the setting and the file when it cannot be had.</summary>
    public X509Certificate2 Load()
    {
        if (Problem() is { } problem) throw new ArgumentException(problem);
        string setting = PfxFile != null ? $"{Section}:PfxFile" : $"{Section}:CertificateFile";
        string file = PfxFile ?? CertificateFile ?? throw new ArgumentException($"https needs {Section}:PfxFile, or {Section}:CertificateFile and {Section}:KeyFile");
        foreach (var (name, path) in new[] { ("PfxFile", PfxFile), ("CertificateFile", CertificateFile), ("KeyFile", KeyFile) })
            if (path != null && !File.Exists(path)) throw new ArgumentException($"{Section}:{name}: there is no file {path}");
        X509Certificate2 certificate;
        try
        {
            certificate = PfxFile != null
                ? X509CertificateLoader.LoadPkcs12FromFile(PfxFile, PfxPassword)
                : X509Certificate2.CreateFromPemFile(CertificateFile!, KeyFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            // The message may say the password was wrong; it never holds the password itself.
            throw new ArgumentException($"{setting} ({file}{(KeyFile != null && PfxFile == null ? $" with {KeyFile}" : "")}) gives no certificate: {e.Message}");
        }
        if (!certificate.HasPrivateKey)
        {
            certificate.Dispose();
            throw new ArgumentException($"{setting} ({file}) holds a certificate without its private key");
        }
        return certificate;
    }
}
