using Tavizo.Game;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>The local save service answers the play scene for the services object: the progress, the
/// player's survival score and the rewarding ad of the ad service beside it.</summary>
public sealed partial class VornLocal : IPlayServices
{
    public void SaveProgress() => GameLocalSave();

    public void KeepSurvivalScore(int score) => Get<VornContainer>()?.SetPlayerScore(score);

    public bool RewardingAdAvailable() => Get<VornADs>()?.RewardingAdAvailable() ?? false;

    /// <summary>With no ad service the ad counts as finished at once.</summary>
    public void ShowRewardingAd()
    {
        if (Get<VornADs>() is { } ads) ads.ShowFullScreenAd(true);
        else VornADs.adFinished = true;
    }

    public bool AdFinished
    {
        get => VornADs.adFinished;
        set => VornADs.adFinished = value;
    }
}
