using System.Security.Cryptography;
using System.Text;

namespace Tavizo.Server.Sessions;

/// <summary>
/// The key that signs access tokens: the setting's when one is given (every server of one database
/// must share it), else a random key kept in <see cref="FileName"/> of the data folder, made on the
/// first start and readable by its owner only. The server never has a key of its own making in its code.
/// </summary>
internal static class SigningKey
{
    public const string FileName = "token-signing.key";
    private const int Bytes = 32;

    public static byte[] Load(ServerOptions options)
    {
        if (options.SigningKey is { } setting) return Decode(setting, "the signing key setting");
        string path = Path.Join(options.DataDir, FileName);
        if (File.Exists(path))
        {
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & (UnixFileMode.GroupRead | UnixFileMode.OtherRead | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
                throw new InvalidOperationException($"{path} may be read by others than its owner; make it mode 0600 (chmod 600) or delete it to have a new one made");
            return Decode(File.ReadAllText(path, Encoding.ASCII).Trim(), path);
        }
        Directory.CreateDirectory(options.DataDir);
        byte[] key = RandomNumberGenerator.GetBytes(Bytes);
        var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var file = new FileStream(path, create))
        {
            file.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(key) + "\n"));
            file.Flush(flushToDisk: true);
        }
        return key;
    }

    private static byte[] Decode(string text, string where)
    {
        byte[] key;
        try { key = Convert.FromBase64String(text); }
        catch (FormatException) { throw new InvalidOperationException($"{where} is not base64"); }
        return key.Length >= Bytes ? key : throw new InvalidOperationException($"{where} holds {key.Length} bytes; a key needs at least {Bytes}");
    }
}
