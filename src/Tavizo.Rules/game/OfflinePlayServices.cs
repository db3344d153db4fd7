using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// The services object of a run played with the rules alone (a check of a replay): it keeps nothing, and
/// its ad is over as soon as it is shown, so that the run goes on as the game's own would.
/// </summary>
public sealed class OfflinePlayServices : Behaviour, IPlayServices
{
    /// <summary>The name of the game's services object, which a state dump shows where the play scene names it.</summary>
    public const string ObjectName = "Services";

    public bool AdFinished { get; set; }

    public void SaveProgress() { }

    public void KeepSurvivalScore(int score) { }

    public bool RewardingAdAvailable() => true;

    public void ShowRewardingAd() => AdFinished = true;

    /// <summary>Makes the stand-in services object, kept across scene loads as the game's is.</summary>
    public static OfflinePlayServices Create(Engine engine)
    {
        var o = engine.Create(ObjectName);
        engine.KeepAcrossLoads(o);
        var services = o.Add<OfflinePlayServices>();
        // Where the game's menu music plays; a check plays none.
        DataHolder.musicPlayer = o.Add<AudioSource>();
        return services;
    }
}
