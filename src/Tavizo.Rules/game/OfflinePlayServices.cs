using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// The services object of a run played with the rules alone (a check of a replay): it keeps nothing, and
/// its ad is over as soon as it is shown (or, for a run that recorded how long its player's ad took,
/// at <see cref="AdOverAt"/>), so that the run goes on as the game's own did.
/// </summary>
public sealed class OfflinePlayServices : Behaviour, IPlayServices
{
    /// <summary>The name of the game's services object, which a state dump shows where the play scene names it.</summary>
    public const string ObjectName = "Services";

    private bool adFinished;

    /// <summary>The first frame at which a shown ad reads as finished; 0 for at once.</summary>
    public long AdOverAt { get; set; }

    public bool AdFinished
    {
        get => adFinished && Engine.Frame >= AdOverAt;
        set => adFinished = value;
    }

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
