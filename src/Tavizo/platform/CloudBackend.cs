namespace Tavizo.Platform;

/// <summary>The cloud backend clients of this run, on the services object; with none, the game runs
/// offline and the boot cannot fetch its remote configuration.</summary>
public sealed class CloudBackend : Component
{
    public IRemoteConfigClient? RemoteConfig { get; set; }
    public ICloudDatabaseClient? Database { get; set; }
    public IStorageClient? Storage { get; set; }
}
