using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Tests.Services;

/// <summary>
/// The cloud profiles as the menu and the account service see them, kept in memory on the services
/// object: a profile read answers the live menu, the profile check answers the account service.
/// </summary>
public sealed class MemoryProfiles : Component, IPlayerProfiles, IProfileCheck
{
    public readonly Dictionary<string, (string Name, int Avatar)> Stored;
    public readonly List<string> Calls = new();
    public bool ReadFails;
    /// <summary>Runs at each profile read, before it answers (to look at the data folder then, say).</summary>
    public Action? OnRead;

    /// <param name="stored">The profiles, shared by the runs of a test as the cloud is.</param>
    public MemoryProfiles(Dictionary<string, (string Name, int Avatar)> stored) => Stored = stored;

    public void GetPlayerProfileData(string playerID)
    {
        Calls.Add($"GetPlayerProfileData({playerID})");
        OnRead?.Invoke();
        var player = Object.Require<VornContainer>();
        bool found = !ReadFails && Stored.TryGetValue(playerID, out var p);
        if (found)
        {
            player.SetPlayerName(Stored[playerID].Name);
            player.SetPlayerAvatar(Stored[playerID].Avatar);
        }
        Engine.FindLive<VornManager>()!.PlayerProfileStatus(found);
    }

    public void CreatePlayerProfile(string rootID, VornContainer dContainer)
    {
        Calls.Add($"CreatePlayerProfile({rootID})");
        Stored[rootID] = (dContainer.GetPlayerName(), dContainer.GetPlayerAvatar());
    }

    public void UpdatePlayerProfile()
    {
        var player = Object.Require<VornContainer>();
        Calls.Add("UpdatePlayerProfile");
        Stored[player.GetPlayerID()] = (player.GetPlayerName(), player.GetPlayerAvatar());
        Engine.FindLive<VornManager>()?.UpdateProfileData();
    }

    public void WriteAndCheck(string playerID)
    {
        Calls.Add($"WriteAndCheck({playerID})");
        Object.Require<VornAuth>().ProcessIDChanger(Stored.ContainsKey(playerID) ? 2 : 1);
    }
}
