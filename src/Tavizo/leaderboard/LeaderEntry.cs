using Tavizo.Platform;

namespace Tavizo.Leaderboard;

/// <summary>The texts and picture of one leaderboard row (places 4 and below), carried by the row
/// that the template builds.</summary>
public sealed class LeaderEntry : Component
{
    public ScreenText? scoreText;
    public ScreenImage? avatarImage;
    public ScreenText? playerName;
    public ScreenText? playerRank;
}
