using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Leaderboard;

/// <summary>The texts and picture of one leaderboard row (places 4 and below), carried by the row
/// that the template builds, and its "Watch" button where the entry's run is kept.</summary>
public sealed class LeaderEntry : Component
{
    public ScreenText? scoreText;
    public ScreenImage? avatarImage;
    public ScreenText? playerName;
    public ScreenText? playerRank;
    /// <summary>"Watch" at the row's end; hidden for an entry whose run is not kept.</summary>
    public SceneObject? watchButton;
    /// <summary>How far the score moves left, and the name's box gives up on its right, while "Watch" shows.</summary>
    public float watchRoom;
    /// <summary>Kept between the name and the moved score, which grows leftwards at a larger text size.</summary>
    public float watchGap = 16;

    private bool watchShown;

    /// <summary>Shows or hides "Watch"; the name and score make room for it, or take the row's end back.
    /// Called before the name is set, so that it is cut to the room it has.</summary>
    public void ShowWatch(bool shown)
    {
        watchButton?.SetActive(shown);
        if (shown == watchShown) return;
        watchShown = shown;
        float sign = shown ? -1 : 1, shift = sign * watchRoom, shrink = sign * (watchRoom + watchGap);
        if (scoreText?.Object.Get<LayoutRect>() is { } score) score.AnchoredPosition += new Vector2(shift, 0);
        if (playerName?.Object.Get<LayoutRect>() is { } name)
        {
            // Left-aligned: the box keeps its left edge and ends earlier.
            name.Size += new Vector2(shrink, 0);
            name.AnchoredPosition += new Vector2(shrink / 2, 0);
        }
    }
}
