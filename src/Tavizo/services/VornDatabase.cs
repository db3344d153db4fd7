using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The one component that talks to the cloud database: it owns the layout of the tree (the player
/// nodes with their profile and game backup, and the leaderboards), writes every value as text,
/// runs the profile check that tells a new player from a returning one, and downloads a player node
/// or a board for the decoder. Writes are started and never awaited.
/// </summary>
public sealed class VornDatabase : Behaviour, IProfileSource, IPlayerProfiles, IProfileCheck
{
    public const float CheckRetrySeconds = 0.5f;

    /// <summary>The receivers of a read, by <see cref="dataKey"/>.</summary>
    public const int ProfileAnalysis = 1;
    public const int ProfileCheckRead = 2;
    public const int Leaderboard = 3;

    /// <summary>The backend's database client, attached when the services object is built; without one
    /// the game plays offline: writes go nowhere and every read fails.</summary>
    public ICloudDatabaseClient? Client { get; set; }

    private ICloudDatabaseReference? dataRoot;

    /// <summary>The node read last; emptied by each new read request.</summary>
    public Dictionary<string, object?> dataMain = new();

    /// <summary>Status of the read in flight: 0 reading, 1 failed, 2 done.</summary>
    public int checkerID;

    /// <summary>Who gets the read: 1 the profile analysis, 2 the profile check, 3 the leaderboard.</summary>
    public int dataKey;

    public string tempPlayerID = "";

    private PendingOperation<object?>? currentRead;
    private ProfileCheck? profileCheck;

    public void RunVornDatabase() => dataRoot = Client?.Root;

    public int CheckerID => Volatile.Read(ref checkerID);

    // ---- writes ----

    /// <summary>A new player's profile, then the settings file (which now names the account).</summary>
    public void CreatePlayerProfile(string rootID, VornContainer dContainer)
    {
        if (Node("GameUsers", rootID) is { } user)
        {
            user.Child("PlayerName").SetValue(dContainer.GetPlayerName());
            user.Child("PlayerEmail").SetValue(dContainer.GetPlayerEmail());
            user.Child("PlayerAvatar").SetValue(CloudText.Decimal(dContainer.GetPlayerAvatar()));
            user.Child("AutoBackup").SetValue(CloudText.Boolean(dContainer.GetAutoBackup()));
            user.Child("PlayerToken").SetValue(KnownToken(dContainer));
        }
        Get<VornLocal>()?.VornLocalSave(false);
    }

    /// <summary>The name and avatar chosen in the profile panel; the menu then shows them.</summary>
    public void UpdatePlayerProfile()
    {
        var player = Player();
        if (player != null && Node("GameUsers", player.GetPlayerID()) is { } user)
        {
            user.Child("PlayerName").SetValue(player.GetPlayerName());
            user.Child("PlayerAvatar").SetValue(CloudText.Decimal(player.GetPlayerAvatar()));
        }
        FindLiveController<IProfileView>()?.UpdateProfileData();
    }

    /// <summary>The player's automatic backup option in the cloud profile.</summary>
    public void UpdateCloudSyncOption(string rootID, bool backupValue) =>
        Node("GameUsers", rootID, "AutoBackup")?.SetValue(CloudText.Boolean(backupValue));

    /// <summary>Writes the eight keys of the backup record under the player's node, one write each.</summary>
    public void BackupGameData(string playerID, VornContainer dataScript, string gameStarsString)
    {
        if (Node("GameUsers", playerID, "GameDataBackup") is not { } node) return;
        node.Child("PlayerScore").SetValue(CloudText.Decimal(dataScript.GetPlayerScore()));
        node.Child("MusicMute").SetValue(CloudText.Boolean(DataHolder.muteStatus));
        node.Child("PlayerStars").SetValue(gameStarsString);
        node.Child("PlayerLevel").SetValue(CloudText.Decimal(DataHolder.playerLevel));
        node.Child("TimePower").SetValue(CloudText.Decimal(DataHolder.nTimePower));
        node.Child("SpeedPower").SetValue(CloudText.Decimal(DataHolder.nSpeedPower));
        node.Child("HeroPower").SetValue(CloudText.Decimal(DataHolder.nHeroPower));
        node.Child("OildPower").SetValue(CloudText.Decimal(DataHolder.nOilPower));
    }

    public void DeleteGameBackup(string playerID) => Node("GameUsers", playerID, "GameDataBackup")?.SetValue(null);

    /// <summary>The signed-in player's entry on a board, with the name, photo and avatar of the player data.</summary>
    public void AddToLeaderboard(string boardName, int boardScore)
    {
        var player = Player();
        if (player == null || Node("LeaderBoards", boardName, player.GetPlayerID()) is not { } entry) return;
        entry.Child("Name").SetValue(player.GetPlayerName());
        entry.Child("AvatarURL").SetValue(player.GetAvatarURL());
        entry.Child("Score").SetValue(CloudText.Decimal(boardScore));
        entry.Child("AvatarID").SetValue(CloudText.Decimal(player.GetPlayerAvatar()));
    }

    /// <summary>The signed-in player's name, photo and avatar on a board, without a score: where the
    /// server checks runs, the score comes from the run it replayed, and it holds these fields until a
    /// score brings the entry onto the board.</summary>
    public void AddEntryFields(string boardName)
    {
        var player = Player();
        if (player == null || Node("LeaderBoards", boardName, player.GetPlayerID()) is not { } entry) return;
        entry.Child("Name").SetValue(player.GetPlayerName());
        entry.Child("AvatarURL").SetValue(player.GetAvatarURL());
        entry.Child("AvatarID").SetValue(CloudText.Decimal(player.GetPlayerAvatar()));
    }

    public void DeleteLeadersEntry(string boardID, string leaderHeroID) => Node("LeaderBoards", boardID, leaderHeroID)?.SetValue(null);

    // ---- reads ----

    /// <summary>Loads the signed-in player's profile for the decoder. The device's push token goes in
    /// first, so a player whose node holds nothing else still has a node to read.</summary>
    public void GetPlayerProfileData(string playerID)
    {
        dataKey = ProfileAnalysis;
        ResetData();
        Node("GameUsers", playerID, "PlayerToken")?.SetValue(Player() is { } p ? KnownToken(p) : null);
        DownloadPlayerData(playerID);
    }

    /// <summary>The boot's profile load: the decoder answers it, as the boot named itself its destination.</summary>
    void IProfileSource.GetPlayerProfileData(string playerID, VornInitializer caller) => GetPlayerProfileData(playerID);

    public void GetLeaderboardData(string LeaderboardName)
    {
        dataKey = Leaderboard;
        ResetData();
        DownloadLeadersData(LeaderboardName);
    }

    public void ResetData() => dataMain.Clear();

    public void DownloadPlayerData(string player) => StartRead(Node("GameUsers", player));

    public void DownloadLeadersData(string leaderName) => StartRead(Node("LeaderBoards", leaderName));

    private void StartRead(ICloudDatabaseReference? node)
    {
        Volatile.Write(ref checkerID, PendingOperation.Waiting);
        var read = node?.GetValue() ?? PendingOperation<object?>.FailedWith("no cloud database for this key");
        currentRead = read;
        StartRoutine(ReadingListener(read, dataKey));
    }

    /// <summary>
    /// Waits for the read, frame by frame, and hands the node to the receiver the request named. The
    /// completion may have run on a backend thread: its status is read with acquire ordering before
    /// its value is touched. A read that a newer request replaced still answers its own receiver,
    /// from a map of its own, so that no caller waits for ever.
    /// </summary>
    private IEnumerator<Wait> ReadingListener(PendingOperation<object?> read, int receiver)
    {
        do yield return Wait.NextFrame;
        while (read.Status == PendingOperation.Waiting);

        bool done = read.Status == PendingOperation.Done;
        bool current = ReferenceEquals(read, currentRead);
        var node = current ? dataMain : new Dictionary<string, object?>();
        node.Clear();
        object? value = done ? read.Value : null;
        if (value is IReadOnlyDictionary<string, object?> map) CopyInto(node, map);
        // A board that is simply not there yet is a board without entries, not a failed read:
        // that is how a new store's board gains its first entry. A text where a board should be is not.
        bool boardWithoutEntries = receiver == Leaderboard && done && (value == null || value is IReadOnlyDictionary<string, object?>);
        if (current) Volatile.Write(ref checkerID, done ? PendingOperation.Done : PendingOperation.Failed);

        var list = new List<Dictionary<string, object?>>(1);
        if (done && (node.Count > 0 || boardWithoutEntries)) list.Add(node);
        switch (receiver)
        {
            case ProfileAnalysis: Get<VornDecoder>()?.PlayerProfileAnalysis(list); break;
            case ProfileCheckRead: CheckData(list); break;
            case Leaderboard: Get<VornDecoder>()?.LeaderboardData(list); break;
        }
    }

    /// <summary>Copies the snapshot into maps of the game's own, so that a receiver may keep a nested
    /// map (the backup node) after the next read has emptied the top one.</summary>
    private static void CopyInto(Dictionary<string, object?> target, IReadOnlyDictionary<string, object?> source)
    {
        foreach (var (key, value) in source)
        {
            if (value is IReadOnlyDictionary<string, object?> child)
            {
                var copy = new Dictionary<string, object?>();
                CopyInto(copy, child);
                target[key] = copy;
            }
            else target[key] = value;
        }
    }

    // ---- the profile check ----

    /// <summary>After an outside-account sign-in from the form: does this account have a profile yet?
    /// The test value marks the node so that the read finds it even for a brand-new account.</summary>
    public void WriteAndCheck(string playerID)
    {
        Node("GameUsers", playerID, "PlayerAvatar")?.SetValue("Test");
        tempPlayerID = playerID;
        // A newer check replaces an older one; the check ends with the scene that asked for it.
        if (profileCheck != null) Engine.Destroy(profileCheck.Object);
        profileCheck = Engine.Create(ProfileCheck.ObjectName).Add<ProfileCheck>();
        profileCheck.StartRoutine(GetQuickData(playerID));
    }

    public bool ProfileCheckRunning => profileCheck is { Running: true };

    private IEnumerator<Wait> GetQuickData(string playerID)
    {
        yield return Wait.ForSeconds(CheckRetrySeconds);
        dataKey = ProfileCheckRead;
        ResetData();
        DownloadPlayerData(playerID);
    }

    public void CheckData(List<Dictionary<string, object?>> playerData)
    {
        if (profileCheck is not { Running: true } check) return;
        if (playerData.Count == 0)
        {
            // Offline or not written yet: ask again at the same pace until an answer comes.
            check.StartRoutine(GetQuickData(tempPlayerID));
            return;
        }
        Engine.Destroy(check.Object);
        profileCheck = null;
        var auth = FindOnServices<IProfileCheckReceiver>();
        if (playerData[0].Count >= 3)
        {
            if (Player() is { } player)
                Node("GameUsers", tempPlayerID, "PlayerAvatar")?.SetValue(CloudText.Decimal(player.GetPlayerAvatar()));
            auth?.ProcessIDChanger(2);
        }
        else auth?.ProcessIDChanger(1);
    }

    // ---- helpers ----

    /// <summary>The reference at the path, or none when there is no database or a key is not a
    /// single plain key (an empty id of a player who is not signed in, say).</summary>
    private ICloudDatabaseReference? Node(params string?[] keys)
    {
        var node = dataRoot;
        foreach (var key in keys)
        {
            if (node == null || !CloudText.IsKey(key)) return null;
            node = node.Child(key!);
        }
        return node;
    }

    /// <summary>The device's push token, or none (which removes the key) before one has come.</summary>
    private static string? KnownToken(VornContainer player) =>
        string.IsNullOrEmpty(player.GetPlayerToken()) ? null : player.GetPlayerToken();

    private VornContainer? Player() => Get<VornContainer>();

    /// <summary>The last component of that kind: a test's double added after the game's own stands in for it.</summary>
    private T? FindOnServices<T>() where T : class
    {
        T? found = null;
        foreach (var c in Object.Components)
            if (c is T t) found = t;
        return found;
    }

    private T? FindLiveController<T>() where T : class
    {
        foreach (var b in Engine.FindAll<Behaviour>())
            if (b is T controller && b.Object.ActiveInHierarchy) return controller;
        return null;
    }
}
