using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// The binder of a menu template. Once the template is placed it finds the menu controller, hands it
/// the template's panels group by group, hands the leaderboard's elements to the leaderboard display,
/// lets the controller wire them, and destroys its own object.
/// </summary>
public sealed class LocalizationB : Behaviour
{
    public Button? normalPlay;
    public Button? survivalPlay;
    public AccountElements accounts = new();
    public List<SelectAvatar> avatarScripts = new();
    public SharePanel share = new();
    public CloudBackupBox cloud = new();
    public SavedDataBox savedData = new();
    public LeaderboardElements leaders = new();

    public VornManager? mangerScript;
    public VornDecoder? decoderScript;

    protected override void Start() => StartRoutine(LocalizeObjects());

    private IEnumerator<Wait> LocalizeObjects()
    {
        yield return Wait.NextFrame;
        while ((mangerScript = Engine.FindLive<VornManager>()) == null) yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        var m = mangerScript;
        foreach (var avatar in avatarScripts) avatar.managerScript = m;
        yield return Wait.NextFrame;
        m.normalPlay = normalPlay;
        m.survivalPlay = survivalPlay;
        m.accounts = accounts;
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        m.share = share;
        yield return Wait.NextFrame;
        m.cloud = cloud;
        m.savedData = savedData;
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;

        while ((decoderScript = Engine.FindLive<VornDecoder>()) == null) yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        decoderScript.elements = leaders;
        if (leaders.exitLeaders != null) leaders.exitLeaders.OnClick = decoderScript.LeadersBoxClose;
        if (leaders.refreshLeaders != null) leaders.refreshLeaders.OnClick = decoderScript.RefreshLeaderboard;
        m.PrepareVornManager();
        yield return Wait.NextFrame;

        Engine.Destroy(Object);
    }
}
