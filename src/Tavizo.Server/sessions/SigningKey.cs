using System.Text;

namespace Tavizo.Server.Sessions;

/// <summary>
/// The signing key a server had before the keys moved into the store: the setting's, or the one in
/// <see cref="FileName"/> of the data folder. A store without keys takes it as its first key, so the
/// tokens it signed hold across the upgrade; it is not read again once the store has keys.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "token-signing.key";
    public const int Bytes = 32;

    /// <summary>The earlier key, or null when there is none.</summary>
    public static byte[]? Earlier(ServerOptions options)
    {
        if (options.SigningKey is { } setting) return Decode(setting, "the signing key setting");
        string path = Path.Join(options.DataDir, FileName);
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
            throw new InvalidOperationException($"{path} may be read by others than its owner; make it mode 0600 (chmod 600) or delete it");
        return Decode(File.ReadAllText(path, Encoding.ASCII).Trim(), path);
    }

    private static byte[] Decode(string text, string where)
    {
        byte[] key;
        try { key = Convert.FromBase64String(text); }
        catch (FormatException) { throw new InvalidOperationException($"{where} is not base64"); }
        return key.Length >= Bytes ? key : throw new InvalidOperationException($"{where} holds {key.Length} bytes; a key needs at least {Bytes}");
    }
}
