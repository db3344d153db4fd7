namespace Tavizo.Platform;

/// <summary>The cloud backend's file storage: files in folders under the root of a bucket, read whole.</summary>
public interface IStorageClient
{
    /// <summary>Starts reading the file at <paramref name="path"/> (folder names, then the file's name)
    /// under the bucket's root. Ends with the file's bytes, or failed when it is missing, cannot be
    /// read or is larger than <paramref name="maxBytes"/>.</summary>
    PendingOperation GetBytes(string bucketUrl, IReadOnlyList<string> path, long maxBytes);
}
