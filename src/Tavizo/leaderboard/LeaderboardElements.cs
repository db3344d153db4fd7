using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Leaderboard;

/// <summary>The leaderboard box of a menu template, handed to the leaderboard display.</summary>
public sealed class LeaderboardElements
{
    public SceneObject? leadersBox;
    public SceneObject? leadersRefresh;
    public SceneObject? leadersLoading;
    /// <summary>Builds one leaderboard row under the given place.</summary>
    public Func<SceneObject, SceneObject>? leaderPrefab;
    public SceneObject? leaderboardPlace;
    public Button? exitLeaders;
    public Button? refreshLeaders;
    public ScreenText? rankPlayerCard;
    public ScreenText? scorePlayerCard;
    public List<SceneObject> topThreeObj = new();
    public List<ScreenImage> topThreeImg = new();
    public List<ScreenText> topThreeName = new();
    public List<ScreenText> topThreeScore = new();
    /// <summary>"Watch" of places 1 to 3, shown where the place's run is kept.</summary>
    public List<SceneObject> topThreeWatch = new();
    /// <summary>The box's notice strip: what a "Watch" could not play, or that a score was not entered because
    /// the server could not check its run (<see cref="uncheckedText"/>).</summary>
    public MenuNotice? notice;
    public string uncheckedText = "";
}
