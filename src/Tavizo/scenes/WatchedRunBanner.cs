using System.Globalization;
using System.Numerics;
using Tavizo.Content;
using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Services;

namespace Tavizo.Scenes;

/// <summary>
/// Over a board run being watched: whose run it is and the score it has on the board, on a plate under
/// the play scene's top bar. It stays for the whole run, across the scene's reloads, takes no click, and
/// its two texts are named for scripts and the state dump.
/// </summary>
public static class WatchedRunBanner
{
    public const string NameText = "watchedName", ScoreText = "watchedScore";
    private const float Width = 860, Height = 118;
    /// <summary>Room for the name, in ems of its text: the plate's middle. The count is a rough one, wide
    /// for most Latin names; the host narrows a name that is still too wide for its box.</summary>
    private const float NameEms = 14;
    /// <summary>Where the caption and the name begin, right of the play triangle.</summary>
    private const float TextLeft = -Width / 2 + 112;

    public static SceneObject Build(Engine engine, Replay.BoardEntry entry)
    {
        var root = Ui.Rect(engine, "watchedRun", null, new Vector2(0.5f, 1), new Vector2(0, -255), new Vector2(Width, Height));
        engine.KeepAcrossLoads(root);
        root.Add<ScreenImage>().Sprite = LeaderboardArt.CardPlate((int)Width, (int)Height);
        Ui.Image(engine, "watchedRun icon", root, LeaderboardArt.PlayIcon(64), -Width / 2 + 62, 0, 64, 64);
        Ui.Text(engine, "watchedRun caption", root, "Watching the run of", TextLeft + 210, 30, 420, 42, 34,
            Rgba.White.WithAlpha(0.85f), TextAlign.Left).FollowsTextSize = false;
        var name = Ui.Text(engine, NameText, root, engine.TextShaper.Shape(NameFit.Fit(entry.Name, NameEms)), TextLeft + 255, -16,
            510, 64, 46, Rgba.White, TextAlign.Left, outline: 3, outlineColour: Rgba.Hex("#123b63"));
        name.FollowsTextSize = false;
        Ui.Text(engine, "watchedRun score caption", root, "score", Width / 2 - 110, 30, 180, 42, 34,
            Rgba.White.WithAlpha(0.85f)).FollowsTextSize = false;
        Ui.Text(engine, ScoreText, root, entry.Score.ToString(CultureInfo.InvariantCulture), Width / 2 - 110, -16, 180, 64, 54,
            Rgba.Hex("#ffc93c"), outline: 3, outlineColour: Rgba.Hex("#123b63")).FollowsTextSize = false;
        return root;
    }
}
