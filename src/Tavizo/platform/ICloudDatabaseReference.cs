namespace Tavizo.Platform;

/// <summary>A place in the database tree.</summary>
public interface ICloudDatabaseReference
{
    /// <summary>The reference one level down.</summary>
    ICloudDatabaseReference Child(string key);

    /// <summary>Starts a write of a text, or with null the removal of this node and everything below
    /// it. Writes are never awaited and their outcome is not reported.</summary>
    void SetValue(string? text);
}
