/*
 * Checks that KeyFileCredentialStore seals a password with a key held in a file and tells apart
 * three results on reading: opened, sealed but unreadable, and never sealed. Each test works in
 * its own temporary folder, removed by Dispose. The key file comes into being with Seal, not with
 * Unseal.
 */
using Tavizo.Platform;

namespace Tavizo.Tests.Frontend;

public class CredentialStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("tavizo-key-").FullName;
    private string KeyPath => Path.Join(folder, "credential.key");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Sealed_text_opens_again_and_only_with_its_key()
    {
        var store = new KeyFileCredentialStore(KeyPath);
        string sealedText = store.Seal("pässwörd ✓");

        Assert.Equal(UnsealOutcome.Opened, store.Unseal(sealedText, out string opened));
        Assert.Equal("pässwörd ✓", opened);
        Assert.Equal(UnsealOutcome.Opened, new KeyFileCredentialStore(KeyPath).Unseal(sealedText, out _));

        Assert.Equal(UnsealOutcome.Unreadable, new KeyFileCredentialStore(Path.Join(folder, "other.key")).Unseal(sealedText, out string none));
        Assert.Equal("", none);
        char[] tampered = sealedText.ToCharArray();
        // The choice between 'A' and 'B' guarantees a real change. The prefix stays whole, so the
        // text still counts as sealed and gives Unreadable, not NotSealed.
        tampered[^3] = tampered[^3] == 'A' ? 'B' : 'A';
        Assert.Equal(UnsealOutcome.Unreadable, store.Unseal(new string(tampered), out _));
    }

    /// <summary>
    /// The three texts have no prefix, a prefix without valid base 64, and valid base 64 that is
    /// too short, since "AAAA" decodes to only three bytes.
    /// </summary>
    [Theory]
    [InlineData("plain password")]
    [InlineData("aesgcm1:not base 64!")]
    [InlineData("aesgcm1:AAAA")]
    public void A_text_not_in_sealed_form_is_the_password_itself(string stored)
    {
        var store = new KeyFileCredentialStore(KeyPath);
        Assert.Equal(UnsealOutcome.NotSealed, store.Unseal(stored, out string secret));
        Assert.Equal(stored, secret);
        Assert.False(File.Exists(KeyPath)); // reading never makes a key
    }

    [Fact]
    public void The_key_file_is_readable_by_its_owner_only()
    {
        // Unix file modes are not supported on Windows, where reading them throws.
        if (OperatingSystem.IsWindows()) return;
        var store = new KeyFileCredentialStore(KeyPath);
        store.Seal("x");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        Assert.Equal(32, new FileInfo(KeyPath).Length);

        // Loosens the mode of the existing key file; the next Seal must narrow it again and leave
        // a key that still opens the text.
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        string sealedText = store.Seal("y");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        Assert.Equal(UnsealOutcome.Opened, store.Unseal(sealedText, out _));
    }
}
