namespace Tavizo.Platform;

/// <summary>
/// Folders and files that only their owner may open: the data folders (0700) and the store with its
/// journal files (0600), whatever the process's umask, since they hold password hashes, sessions and
/// keys. On Windows the user's own profile folder already keeps them from other users.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder owner-only, creating it (and any missing folder above it) when it is missing.</summary>
    public static void Folder(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(path);
            return;
        }
        if (!Directory.Exists(path)) Directory.CreateDirectory(path, FolderMode);
        var mode = System.IO.File.GetUnixFileMode(path);
        // An older run's folder is tightened; a folder shared on purpose (sticky, as /tmp is) is not
        // the data folder's to change.
        if (mode != FolderMode && (mode & UnixFileMode.StickyBit) == 0) System.IO.File.SetUnixFileMode(path, FolderMode);
    }

    /// <summary>Makes an existing file owner-only; a missing one is left missing.</summary>
    public static void TightenFile(string path)
    {
        if (OperatingSystem.IsWindows() || !System.IO.File.Exists(path)) return;
        if (System.IO.File.GetUnixFileMode(path) != FileMode) System.IO.File.SetUnixFileMode(path, FileMode);
    }

    /// <summary>Makes an empty owner-only file when none is there, so that whatever fills it later keeps that mode.</summary>
    public static void CreateFile(string path)
    {
        if (System.IO.File.Exists(path)) return;
        var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = FileMode;
        try { using var _ = new FileStream(path, options); }
        catch (IOException) when (System.IO.File.Exists(path)) { }
    }
}
