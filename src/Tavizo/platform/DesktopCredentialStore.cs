namespace Tavizo.Platform;

/// <summary>Picks this machine's credential store: the system's own protection on Windows, a key file
/// beside the save files elsewhere.</summary>
public static class DesktopCredentialStore
{
    public const string KeyFileName = "credential.key";

    public static ICredentialStore ForDataFolder(string dataFolder) =>
        OperatingSystem.IsWindows()
            ? new DpapiCredentialStore()
            : new KeyFileCredentialStore(Path.Join(dataFolder, KeyFileName));
}
