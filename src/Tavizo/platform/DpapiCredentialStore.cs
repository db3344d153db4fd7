/*
 * Turns a secret into prefixed Base64 text through DPAPI and back, reporting a failed decryption
 * as an outcome instead of letting the exception out.
 */
using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Tavizo.Platform;

/// <summary>Seals with the operating system's data protection for the current Windows user.</summary>
[SupportedOSPlatform("windows")]
public sealed class DpapiCredentialStore : ICredentialStore
{
    public const string Prefix = "dpapi1:";
    /// <summary>
    /// Extra entropy given to both Protect and Unprotect; with different bytes, values sealed
    /// earlier no longer open.
    /// </summary>
    private static readonly byte[] Context = Encoding.UTF8.GetBytes("Tavizo remembered password");

    public string Seal(string secret) =>
        Prefix + Convert.ToBase64String(ProtectedData.Protect(Encoding.UTF8.GetBytes(secret), Context, DataProtectionScope.CurrentUser));

    public UnsealOutcome Unseal(string stored, out string secret)
    {
        secret = stored;
        if (!SealedText.TryRead(stored, Prefix, out byte[] sealedBytes)) return UnsealOutcome.NotSealed;
        // Text without a readable seal has gone back unchanged; from here a failure leaves the
        // secret empty.
        secret = "";
        try
        {
            secret = Encoding.UTF8.GetString(ProtectedData.Unprotect(sealedBytes, Context, DataProtectionScope.CurrentUser));
            return UnsealOutcome.Opened;
        }
        catch (CryptographicException) { return UnsealOutcome.Unreadable; }
    }
}
