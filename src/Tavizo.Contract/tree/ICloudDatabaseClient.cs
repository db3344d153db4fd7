namespace Tavizo.Platform;

/// <summary>The cloud backend's realtime JSON database, as the game uses it.</summary>
public interface ICloudDatabaseClient
{
    /// <summary>The root of the default database.</summary>
    ICloudDatabaseReference Root { get; }
}
