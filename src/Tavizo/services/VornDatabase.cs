using System.Globalization;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>The one component that talks to the cloud database. Every value goes in as text.</summary>
public sealed class VornDatabase : Behaviour
{
    /// <summary>The backend's database client, attached when the services object is built; without one
    /// the game plays offline and writes go nowhere.</summary>
    public ICloudDatabaseClient? Client { get; set; }

    private ICloudDatabaseReference? dataRoot;

    public void RunVornDatabase() => dataRoot = Client?.Root;

    /// <summary>Writes the eight keys of the backup record under the player's node, one write each.</summary>
    public void BackupGameData(string playerID, VornContainer dataScript, string gameStarsString)
    {
        if (dataRoot == null) return;
        var node = dataRoot.Child("GameUsers").Child(playerID).Child("GameDataBackup");
        node.Child("PlayerScore").SetValue(Decimal(dataScript.GetPlayerScore()));
        node.Child("MusicMute").SetValue(DataHolder.muteStatus ? "True" : "False");
        node.Child("PlayerStars").SetValue(gameStarsString);
        node.Child("PlayerLevel").SetValue(Decimal(DataHolder.playerLevel));
        node.Child("TimePower").SetValue(Decimal(DataHolder.nTimePower));
        node.Child("SpeedPower").SetValue(Decimal(DataHolder.nSpeedPower));
        node.Child("HeroPower").SetValue(Decimal(DataHolder.nHeroPower));
        node.Child("OildPower").SetValue(Decimal(DataHolder.nOilPower));
    }

    public void DeleteGameBackup(string playerID) =>
        dataRoot?.Child("GameUsers").Child(playerID).Child("GameDataBackup").SetValue(null);

    /// <summary>The player's automatic backup option in the cloud profile.</summary>
    public void UpdateCloudSyncOption(string rootID, bool backupValue) =>
        dataRoot?.Child("GameUsers").Child(rootID).Child("AutoBackup").SetValue(backupValue ? "True" : "False");

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
