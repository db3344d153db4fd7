namespace Tavizo.Frontend;

/// <summary>What the menu asks of the cloud profile, found on the services object.</summary>
public interface IPlayerProfiles
{
    /// <summary>Leads to exactly one <c>PlayerProfileStatus</c> call on the receiver named to the
    /// decoder, with the profile in the player data.</summary>
    void GetPlayerProfileData(string playerID);

    /// <summary>Writes a new account's profile and the settings file; nothing is awaited.</summary>
    void CreatePlayerProfile(string rootID, VornContainer dContainer);

    /// <summary>Writes the player's name and avatar, then refreshes the menu's name and pictures.</summary>
    void UpdatePlayerProfile();
}
