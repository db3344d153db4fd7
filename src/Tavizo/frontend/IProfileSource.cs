namespace Tavizo.Frontend;

/// <summary>What the boot asks of the cloud profile: loading the signed-in player's profile. Found on
/// the services object.</summary>
public interface IProfileSource
{
    /// <summary>Ends in exactly one <see cref="VornInitializer.PlayerProfileStatus"/> call, with the
    /// profile in the player data and, when it holds one, the backup handed to the local save service.</summary>
    void GetPlayerProfileData(string playerID, VornInitializer caller);
}
