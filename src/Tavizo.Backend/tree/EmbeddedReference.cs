using Tavizo.Platform;

namespace Tavizo.Backend.Tree;

/// <summary>A place in the tree, of the embedded or the HTTP client: its keys from the root. Keys are checked when the place is used,
/// so that a bad key ends a call as refused instead of throwing at the caller.</summary>
internal sealed class EmbeddedReference(ITreeClient database, string[] keys) : ICloudDatabaseReference
{
    public ICloudDatabaseReference Child(string key) => new EmbeddedReference(database, [.. keys, key ?? ""]);

    public void SetValue(string? text) => database.Write(keys, text);

    public PendingOperation<object?> GetValue() => database.Read(keys);

    public override string ToString() => TreePath.Join(keys);
}
