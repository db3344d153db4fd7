using System.Security.Cryptography;
using System.Text;
using Tavizo.Frontend;

namespace Tavizo.Leaderboard;

/// <summary>
/// The <c>watched</c> folder of the data folder: the board runs downloaded to be watched, apart from the
/// player's own replays. A file is named by a hash of its board, player and kept run, so that a name on
/// the board never becomes a path, and watching the same run again needs no download. The few newest are kept.
/// </summary>
public static class WatchedRuns
{
    public const string Name = "watched";
    public const int Kept = 5;
    private const string Extension = ".replay.json";

    public static string PathOf(string dataFolder) => Path.Join(dataFolder, Name);

    private static string FileOf(string dataFolder, string board, string playerId, string tag)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(board + "\n" + playerId + "\n" + tag));
        return Path.Join(PathOf(dataFolder), Convert.ToHexStringLower(hash, 0, 12) + Extension);
    }

    /// <summary>The file of a run downloaded before, marked as the newest; null when there is none.</summary>
    public static string? Find(string dataFolder, string board, string playerId, string tag)
    {
        string path = FileOf(dataFolder, board, playerId, tag);
        if (!File.Exists(path)) return null;
        try
        {
            File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return path;
    }

    /// <summary>Writes a downloaded run and drops the oldest beyond <see cref="Kept"/>; the file's path, or
    /// null when the disk refused.</summary>
    public static string? Save(string dataFolder, string board, string playerId, string tag, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(PathOf(dataFolder));
            string path = FileOf(dataFolder, board, playerId, tag);
            AtomicFile.Write(path, bytes);
            Prune(dataFolder, path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tavizo: the downloaded run could not be saved: {e.Message}");
            return null;
        }
    }

    /// <summary>Removes a file that did not load, so that the next press downloads it again.</summary>
    public static void Drop(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static void Prune(string dataFolder, string keep)
    {
        var old = Directory.GetFiles(PathOf(dataFolder), "*" + Extension)
            .Where(f => f != keep)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .Skip(Kept - 1);
        foreach (var f in old) Drop(f);
    }
}
