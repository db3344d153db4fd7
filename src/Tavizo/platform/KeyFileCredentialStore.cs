using System.Security.Cryptography;
using System.Text;

namespace Tavizo.Platform;

/// <summary>
/// Seals with AES-GCM under a random 256-bit key kept in a file that only its owner may read. The
/// key is made on the first seal; a sealed text is the prefix and, in base 64, nonce, tag and cipher.
/// </summary>
public sealed class KeyFileCredentialStore : ICredentialStore
{
    public const string Prefix = "aesgcm1:";
    private const int KeyBytes = 32;
    private const int NonceBytes = 12;
    private const int TagBytes = 16;
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    // Binds a sealed value to its use, so it cannot be passed off as another kind of sealed value.
    private static readonly byte[] Context = Encoding.UTF8.GetBytes("Tavizo remembered password");

    public KeyFileCredentialStore(string keyFilePath) => KeyFilePath = keyFilePath;

    public string KeyFilePath { get; }

    public string Seal(string secret)
    {
        byte[] key = ReadKey() ?? CreateKey();
        byte[] plain = Encoding.UTF8.GetBytes(secret);
        byte[] sealedBytes = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = sealedBytes.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using (var aes = new AesGcm(key, TagBytes))
            aes.Encrypt(nonce, plain, sealedBytes.AsSpan(NonceBytes + TagBytes), sealedBytes.AsSpan(NonceBytes, TagBytes), Context);
        CryptographicOperations.ZeroMemory(key);
        return Prefix + Convert.ToBase64String(sealedBytes);
    }

    public UnsealOutcome Unseal(string stored, out string secret)
    {
        secret = stored;
        if (!SealedText.TryRead(stored, Prefix, out byte[] sealedBytes)) return UnsealOutcome.NotSealed;
        if (sealedBytes.Length < NonceBytes + TagBytes) return UnsealOutcome.NotSealed;

        secret = "";
        byte[]? key = ReadKey();
        if (key == null) return UnsealOutcome.Unreadable;
        byte[] plain = new byte[sealedBytes.Length - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(key, TagBytes);
            aes.Decrypt(sealedBytes.AsSpan(0, NonceBytes), sealedBytes.AsSpan(NonceBytes + TagBytes),
                sealedBytes.AsSpan(NonceBytes, TagBytes), plain, Context);
        }
        catch (CryptographicException) { return UnsealOutcome.Unreadable; }
        finally { CryptographicOperations.ZeroMemory(key); }
        secret = Encoding.UTF8.GetString(plain);
        return UnsealOutcome.Opened;
    }

    /// <summary>The key, or null when there is no usable key file. A key file that others may read is
    /// closed to them before use.</summary>
    private byte[]? ReadKey()
    {
        try
        {
            if (!File.Exists(KeyFilePath)) return null;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(KeyFilePath) & ~OwnerOnly) != 0)
                File.SetUnixFileMode(KeyFilePath, OwnerOnly);
            byte[] key = File.ReadAllBytes(KeyFilePath);
            return key.Length == KeyBytes ? key : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A new key, written so that it is never readable by others, not even for a moment, and
    /// never half written. A key file that could not be used is replaced: what it sealed is lost anyway.</summary>
    private byte[] CreateKey()
    {
        byte[] key = RandomNumberGenerator.GetBytes(KeyBytes);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(KeyFilePath));
        if (folder != null) Directory.CreateDirectory(folder);
        string temp = KeyFilePath + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            if (!OperatingSystem.IsWindows() && File.Exists(temp)) File.Delete(temp);
            using (var file = new FileStream(temp, options))
            {
                file.Write(key);
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, KeyFilePath, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
        return key;
    }
}
