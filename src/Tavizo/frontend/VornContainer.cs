using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>The player data on the services object.</summary>
public sealed class VornContainer : Behaviour
{
    private int playerScore;

    public void SetPlayerScore(int score) => playerScore = score;

    public int GetPlayerScore() => playerScore;
}
