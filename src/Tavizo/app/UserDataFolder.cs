namespace Tavizo.App;

/// <summary>
/// The player's data folder when <c>--data-dir</c> names none: on Windows %APPDATA%\Tavizo, on macOS
/// the application-data folder .NET gives there (~/Library/Application Support/Tavizo), and on Linux $XDG_DATA_HOME/Tavizo
/// (~/.local/share/Tavizo). Earlier versions kept it in ~/.config/Tavizo on Linux too: that folder is
/// moved once, while the new one does not exist yet.
/// </summary>
public static class UserDataFolder
{
    public const string Name = "Tavizo";

    public static string Default() =>
        OperatingSystem.IsLinux()
            ? OnLinux(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.Create), Name);

    /// <summary>The Linux folder: under $XDG_DATA_HOME when it is set to an absolute path, as the XDG
    /// rules say, else under ~/.local/share.</summary>
    public static string OnLinux(string? xdgDataHome, string home) =>
        Path.Combine(!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome) ? xdgDataHome : Path.Combine(home, ".local", "share"), Name);

    /// <summary>Where earlier versions kept the folder on Linux (the configuration folder,
    /// $XDG_CONFIG_HOME or ~/.config); null elsewhere, where it has not moved.</summary>
    public static string? Earlier() =>
        OperatingSystem.IsLinux() ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), Name) : null;

    /// <summary>
    /// Moves the folder of earlier versions to where it goes now, if there is one and nothing is there
    /// yet. Within one file system it is renamed; across two it is copied beside the new place whole,
    /// put in place in one rename, and only then is the old one removed. Nothing is lost on the way:
    /// where the move fails, the old folder stays whole and is used where it is.
    /// </summary>
    /// <returns>The folder to use.</returns>
    public static string MoveOnce(string earlier, string now, Action<string> report, Action<string, string>? rename = null)
    {
        earlier = Path.GetFullPath(earlier);
        now = Path.GetFullPath(now);
        if (Directory.Exists(now) || File.Exists(now) || !Directory.Exists(earlier) || Inside(now, earlier) || Inside(earlier, now)) return now;
        rename ??= Directory.Move;
        string partial = now + ".moving";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(now)!);
            try
            {
                rename(earlier, now);
            }
            catch (IOException) when (!Directory.Exists(now) && Directory.Exists(earlier))
            {
                // Another file system. A copy cut short by an earlier start is this game's own and incomplete.
                if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
                CopyTree(earlier, partial);
                Directory.Move(partial, now);
                try
                {
                    Directory.Delete(earlier, recursive: true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    report($"the data folder was copied from {earlier} to {now}, but the old one could not be removed: {e.Message}");
                    return now;
                }
            }
            report($"the data folder moved from {earlier} to {now}");
            return now;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Another start of the game may have moved it meanwhile.
            if (Directory.Exists(now) && !Directory.Exists(earlier)) return now;
            try
            {
                if (Directory.Exists(partial)) Directory.Delete(partial, recursive: true);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
            report($"the data folder {earlier} could not be moved to {now} ({e.Message}); it is used where it is");
            return earlier;
        }
    }

    private static bool Inside(string path, string folder) =>
        path.Equals(folder, StringComparison.Ordinal) || path.StartsWith(Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    /// <summary>Copies a folder and all it holds; files and folders keep their permissions (a key
    /// readable by its owner only stays so).</summary>
    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(to, File.GetUnixFileMode(from));
        foreach (var file in Directory.GetFiles(from))
        {
            string target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(target, File.GetUnixFileMode(file));
            File.SetLastWriteTimeUtc(target, File.GetLastWriteTimeUtc(file));
        }
        foreach (var folder in Directory.GetDirectories(from)) CopyTree(folder, Path.Combine(to, Path.GetFileName(folder)));
    }
}
