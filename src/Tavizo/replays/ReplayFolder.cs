using System.Globalization;
using Tavizo.Frontend;

namespace Tavizo.Replays;

/// <summary>
/// The <c>replays</c> folder of the data folder: one file a run, named by when it was played. The 20
/// newest are kept, and the best survival run however old it is.
/// </summary>
public static class ReplayFolder
{
    public const string Name = "replays";
    public const string Extension = ".replay.json";
    public const int Kept = 20;

    public static string PathOf(string dataFolder) => System.IO.Path.Join(dataFolder, Name);

    /// <summary>Writes the replay and prunes the folder; the file's path, or null (with a message on
    /// standard error) when the disk refused: a lost replay must not stop the game.</summary>
    public static string? Save(string dataFolder, Replay replay)
    {
        try
        {
            string folder = PathOf(dataFolder);
            Directory.CreateDirectory(folder);
            string stem = $"{replay.Recorded.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture)}-level{replay.Level}";
            string path = System.IO.Path.Join(folder, stem + Extension);
            for (int n = 1; File.Exists(path); n++) path = System.IO.Path.Join(folder, $"{stem}-{n}{Extension}");
            AtomicFile.Write(path, replay.ToBytes());
            Prune(folder);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tavizo: the replay of the run could not be saved: {e.Message}");
            return null;
        }
    }

    /// <summary>The replay files, newest first (their names sort by time).</summary>
    public static List<string> List(string dataFolder)
    {
        string folder = PathOf(dataFolder);
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.GetFiles(folder, "*" + Extension).OrderByDescending(System.IO.Path.GetFileName, StringComparer.Ordinal).ToList();
    }

    private static void Prune(string folder)
    {
        var files = Directory.GetFiles(folder, "*" + Extension).OrderByDescending(System.IO.Path.GetFileName, StringComparer.Ordinal).ToList();
        if (files.Count <= Kept) return;
        string? best = null;
        int bestScore = -1;
        foreach (var f in files.Where(f => f.EndsWith("-level27" + Extension, StringComparison.Ordinal) || f.Contains("-level27-", StringComparison.Ordinal)))
        {
            int score;
            try { score = Replay.Load(f).SurvivalScore; }
            catch (ReplayException) { continue; }
            if (score > bestScore) (best, bestScore) = (f, score);
        }
        foreach (var old in files.Skip(Kept))
            if (old != best)
                try { File.Delete(old); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
