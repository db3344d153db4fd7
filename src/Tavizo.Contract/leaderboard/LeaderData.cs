namespace Tavizo.Leaderboard;

/// <summary>One leaderboard entry, as read from the board or made for the player.</summary>
public sealed class LeaderData
{
    /// <summary>The player id: the entry's key under the board.</summary>
    public string LeaderID = "";
    public int LeaderScore;
    public string? leaderName;
    /// <summary>−1 the account photo, 0 the default picture, n ≥ 1 the menu's avatar n.</summary>
    public int avID;
    public string? avURL;
    /// <summary>The tag of the run the server checked and keeps for this entry (its "Replay" field);
    /// null when no run is kept, and the entry cannot be watched.</summary>
    public string? replayTag;
}
