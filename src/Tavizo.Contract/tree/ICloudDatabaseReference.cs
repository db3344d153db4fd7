namespace Tavizo.Platform;

/// <summary>A place in the database tree.</summary>
public interface ICloudDatabaseReference
{
    /// <summary>The reference one level down.</summary>
    ICloudDatabaseReference Child(string key);

    /// <summary>Starts a write of a text, or with null the removal of this node and everything below
    /// it. Writes are never awaited and their outcome is not reported.</summary>
    void SetValue(string? text);

    /// <summary>Starts a read of this node. Ends with the node's value: a keyed object as an
    /// <c>IReadOnlyDictionary&lt;string, object?&gt;</c> (children the same way), any other value as
    /// its text, or null when nothing is stored there. Reads and writes of one client apply in the
    /// order they are started, so a read sees every write started before it.</summary>
    PendingOperation<object?> GetValue();
}
