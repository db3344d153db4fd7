namespace Tavizo.Frontend;

/// <summary>Whole-file writes that a crash cannot leave half done, and setting aside a file that
/// could not be read so that nothing in it is lost.</summary>
public static class AtomicFile
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> Scratch = new(StringComparer.Ordinal);

    /// <summary>Marks a folder whose files are thrown away after the run (a replay played on a folder of its
    /// own): writes under it are still whole-file moves, but do not wait for the disk. Disposing the mark
    /// makes writes there durable again.</summary>
    public static IDisposable ScratchFolder(string folder)
    {
        string key = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        Scratch.AddOrUpdate(key, 1, (_, n) => n + 1);
        return new ScratchMark(key);
    }

    private sealed class ScratchMark(string key) : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) != 0) return;
            if (Scratch.AddOrUpdate(key, 0, (_, n) => n - 1) <= 0) Scratch.TryRemove(new KeyValuePair<string, int>(key, 0));
        }
    }

    private static bool InScratch(string path)
    {
        if (Scratch.IsEmpty) return false;
        string full = Path.GetFullPath(path);
        foreach (var folder in Scratch.Keys)
            if (full.StartsWith(folder, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Writes to a temporary file beside <paramref name="path"/>, flushes it to the disk (not in a
    /// <see cref="ScratchFolder"/>) and moves it over the old file. Throws the IO error when that fails; the old file is then untouched.</summary>
    public static void Write(string path, byte[] content)
    {
        string temp = path + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(content);
                file.Flush(flushToDisk: !InScratch(path));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>The whole file, or an <see cref="InvalidDataException"/> when it is larger than
    /// <paramref name="maxBytes"/> and so cannot be ours.</summary>
    public static byte[] ReadAll(string path, int maxBytes)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > maxBytes) throw new InvalidDataException($"is {file.Length} bytes long");
        var content = new byte[file.Length];
        file.ReadExactly(content);
        return content;
    }

    /// <summary>Renames the file to <c>NAME.WHY-TIME</c> beside it (<c>Zabo.gsv.damaged-20310506-070809</c>,
    /// say) and gives the new name, or null when it could not be moved.</summary>
    public static string? MoveAside(string path, DateTime utcNow, string why = "damaged")
    {
        string stem = $"{path}.{why}-{utcNow:yyyyMMdd-HHmmss}";
        string target = stem;
        for (int n = 1; File.Exists(target); n++) target = $"{stem}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
