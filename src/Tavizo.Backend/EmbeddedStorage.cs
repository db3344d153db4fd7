using Tavizo.Platform;

namespace Tavizo.Backend;

/// <summary>
/// The cloud storage inside the game's own process: the bucket is the folder <see cref="FolderName"/>
/// of the data folder, whatever its address, and a file's path is its folders under it. An owner puts
/// the promotional picture there (<c>storage/OstrelAds/NAME</c>).
/// </summary>
public sealed class EmbeddedStorage : IStorageClient
{
    public const string FolderName = "storage";

    public EmbeddedStorage(string dataFolder) => Root = Path.GetFullPath(Path.Join(dataFolder, FolderName));

    /// <summary>The folder that stands for the bucket's root.</summary>
    public string Root { get; }

    /// <summary>Hears why a file could not be given; the desktop prints it for the campaign's owner.</summary>
    public Action<string>? Reported { get; set; }

    private PendingOperation Fail(string why)
    {
        Reported?.Invoke($"the storage file was not given: {why}");
        return PendingOperation.FailedWith(why);
    }

    /// <summary>Reads the file at once: it is a small local file, and the caller polls for the end.</summary>
    public PendingOperation GetBytes(string bucketUrl, IReadOnlyList<string> path, long maxBytes)
    {
        // The names come from the remote configuration: each must be a plain name, so that no name
        // can lead out of the bucket's folder.
        if (path.Count == 0 || path.Any(n => string.IsNullOrEmpty(n) || n is "." or ".." || n.IndexOfAny(BadNameChars) >= 0))
            return Fail($"'{string.Join("/", path)}' is not a file in the storage");
        string file = Path.Join(new[] { Root }.Concat(path).ToArray());
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return Fail($"there is no {string.Join("/", path)} in the storage");
            if (info.Length > maxBytes) return Fail($"{string.Join("/", path)} is {info.Length} bytes, over {maxBytes}");
            var op = new PendingOperation();
            op.Complete(File.ReadAllBytes(file));
            return op;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"{string.Join("/", path)} could not be read ({e.Message})");
        }
    }

    private static readonly char[] BadNameChars =
        Path.GetInvalidFileNameChars().Concat(new[] { '/', '\\', ':' }).Distinct().ToArray();
}
