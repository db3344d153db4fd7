using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>The advertising service on the services object.</summary>
public sealed class VornADs : Behaviour
{
    /// <summary>Becomes true once a full-screen ad has ended, was skipped, or none could be shown.</summary>
    public static bool adFinished;

    /// <summary>Whether a rewarded ad can be shown now. The in-house ad card comes with the menus;
    /// until then there is none to offer.</summary>
    public bool RewardingAdAvailable() => false;

    /// <summary>Shows a full-screen ad; with none available the ad counts as finished at once.</summary>
    public void ShowFullScreenAd(bool rewardPlayer) => adFinished = true;
}
