using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// What the play scene asks of the services object: keeping the progress and the survival score, and the
/// rewarding ad that continues a survival run. The game's local save service answers it; a check of a
/// replay, which keeps nothing and shows no ad, answers it with <see cref="OfflinePlayServices"/>.
/// </summary>
public interface IPlayServices
{
    /// <summary>Writes the progress (the stars and the levels open) where the player keeps it.</summary>
    void SaveProgress();

    /// <summary>Keeps a finished survival run's score as the player's.</summary>
    void KeepSurvivalScore(int score);

    bool RewardingAdAvailable();

    /// <summary>Shows the rewarding ad; <see cref="AdFinished"/> turns true when the player is done with it.</summary>
    void ShowRewardingAd();

    bool AdFinished { get; set; }

    /// <summary>The live behaviour on the services object that answers for them, if there is one yet.</summary>
    static IPlayServices? Find(Engine engine)
    {
        foreach (var b in engine.FindAll<Behaviour>())
            if (b is IPlayServices services && b.Object.ActiveInHierarchy) return services;
        return null;
    }
}
