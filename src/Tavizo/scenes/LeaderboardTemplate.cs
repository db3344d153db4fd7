using System.Numerics;
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Leaderboard;
using Tavizo.Map;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Scenes;

/// <summary>
/// The leaderboard box of a menu template: the player's card with rank and score, the podium of the
/// best three, and the places from 4 down in a list that scrolls, with its loading, refresh and
/// empty states. The leaderboard display fills it (rows are built by <see cref="Row"/>).
/// </summary>
public static class LeaderboardTemplate
{
    public const int Width = 960, Height = 1640;
    public const int RowWidth = 760, RowHeight = 112;
    /// <summary>Where the list's well sits on the card, and its size: six rows, a page, at a glance.</summary>
    private const float ListY = -410, ListHeight = 6 * VornDecoder.RowStep + 6;
    /// <summary>The middle of the podium's band, where a board without places shows its picture.</summary>
    private const float PodiumY = 267;

    public static readonly IReadOnlyList<BoardTexts> Languages = new[]
    {
        new BoardTexts
        {
            Failed = "The leaderboard could not be loaded.",
            Empty = "No one is on the board yet.\nScore more than {0} in survival\nto be the first!",
            Few = "Places 4 to {1} are still free.\nScore more than {0} in survival\nto take one!",
            ToEnter = "the score to beat\nto enter the board",
            Watch = "Watch",
            WatchFailed = "This run could not be downloaded.",
            WatchDamaged = "This run's file is damaged.",
            WatchOtherRules = "This run was played by another\nversion of the game.",
            Unchecked = "This run could not be checked",
        },
        new BoardTexts
        {
            Failed = "排行榜加载失败。",
            Empty = "排行榜上还没有人。\n在生存模式中得分超过 {0}，\n成为第一名吧！",
            Few = "第 4 至 {1} 名还空着。\n在生存模式中得分超过 {0}，\n就能占一席！",
            ToEnter = "上榜需要\n超过的分数",
            Watch = "观看",
            WatchFailed = "无法下载这局录像。",
            WatchDamaged = "这局录像的文件已损坏。",
            WatchOtherRules = "这局录像来自另一个版本的游戏。",
            Unchecked = "无法验证这一局的成绩",
        },
        new BoardTexts
        {
            Failed = "ランキングを読み込めませんでした。",
            Empty = "まだ誰もランキングにいません。\nサバイバルで{0}点より多く取って\n一番乗りしよう！",
            Few = "4位から{1}位はまだ空いています。\nサバイバルで{0}点より多く取って\nランク入りしよう！",
            ToEnter = "ランク入りに\n超えるスコア",
            Watch = "見る",
            WatchFailed = "このプレイを読み込めませんでした。",
            WatchDamaged = "このプレイのファイルは壊れています。",
            WatchOtherRules = "このプレイは別のバージョンの\nゲームで遊ばれたものです。",
            Unchecked = "このプレイを確認できませんでした",
        },
    };

    /// <summary>The podium's places, best first: where each column stands, how much lower it is than
    /// the first, and the size of its picture.</summary>
    private static readonly (float X, float Drop, int Avatar)[] Podium = { (0, 0, 150), (-290, 60, 130), (290, 90, 130) };

    public static void Build(Engine engine, SceneObject root, MenuTexts t, int id, LocalizationB b)
    {
        var words = Languages[id - 1];
        var leaders = b.leaders;
        var box = MenuTemplates.Box(engine, root, "leadersBox", t.LeaderboardTitle, Width, Height, out var card);
        leaders.leadersBox = box;
        leaders.exitLeaders = MenuTemplates.CloseButton(engine, card, "exitLeaders", Width, Height);
        BackStep.Add(box, leaders.exitLeaders);

        var caption = BuildPlayerCard(engine, card, t, words, leaders);
        var watcher = card.Add<RunWatcher>();
        watcher.elements = leaders;
        for (int i = 0; i < Podium.Length; i++) BuildPlace(engine, card, i, leaders, words, watcher);

        var well = Ui.Image(engine, "leadersList well", card, LeaderboardArt.ListWell(880, (int)ListHeight + 30), 0, ListY, 880, ListHeight + 30);
        var window = Ui.Centered(engine, "leadersList", card, -20, ListY, RowWidth + 20, ListHeight);
        var place = Ui.Rect(engine, "leaderboardPlace", window, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth, 640));
        place.Require<LayoutRect>().Pivot = new Vector2(0.5f, 1);
        leaders.leaderboardPlace = place;
        leaders.leaderPrefab = parent => Row(engine, parent, words, watcher);
        var scroll = window.Add<ScrollView>();
        scroll.Content = place.Require<LayoutRect>();
        scroll.Step = VornDecoder.RowStep;
        scroll.UpArrow = ArrowButton(engine, card, "leadersUp", true, ListY + ListHeight / 2 - 50, scroll.PageUp);
        scroll.DownArrow = ArrowButton(engine, card, "leadersDown", false, ListY - ListHeight / 2 + 50, scroll.PageDown);

        var loading = Ui.Centered(engine, "leadersLoading", card, 0, ListY, 600, 300, active: false);
        var spinner = Ui.Image(engine, "leadersLoading spinner", loading, MenuArt.Spinner(150), 0, 50, 150, 150);
        spinner.Color = Ui.Ink.WithAlpha(0.8f);
        spinner.Object.Add<RotateUIElement>().rotateSpeed = -6;
        Ui.Text(engine, "leadersLoading text", loading, t.Loading, 0, -80, 600, 80, 46);
        leaders.leadersLoading = loading;

        var refresh = Ui.Centered(engine, "leadersRefresh", card, 0, ListY, 800, 360, active: false);
        Ui.Image(engine, "leadersRefresh picture", refresh, MenuArt.Cloud(true, 300), 0, PodiumY - ListY, 300, 180);
        Ui.Text(engine, "leadersRefresh text", refresh, words.Failed, 0, 90, 800, 120, 44);
        leaders.refreshLeaders = Ui.Button(engine, "refreshLeaders", refresh, ButtonColor.Blue, 0, -70, 420, 140, t.Refresh, () => { }, 54).Require<Button>();
        leaders.leadersRefresh = refresh;

        // The empty board's note stands under its picture where the podium would be, as the note of a
        // board of three or fewer stands under the podium: no list well is shown behind either.
        const float noteY = ListY + ListHeight / 2 - 170;
        var empty = Ui.Text(engine, "leadersEmpty", card, "", 0, noteY, 820, 300, 42);
        Ui.Image(engine, "leadersEmpty picture", empty.Object, Art.ZaboIcon(220), 0, PodiumY - noteY, 220, 220);
        empty.Object.SetActive(false);
        var few = Ui.Text(engine, "leadersFew", card, "", 0, noteY, 820, 260, 42);
        few.Object.SetActive(false);
        // Over the list's foot, inside the box: what a "Watch" that could not play has to say, or a score
        // that a checking server did not take.
        var notice = Ui.Centered(engine, "leadersNotice", card, 0, ListY - ListHeight / 2 + 90, 860, 130, active: false);
        notice.Add<ScreenImage>().Sprite = MenuArt.CardStrip(860, 130);
        watcher.notice = notice.Add<MenuNotice>();
        watcher.notice.text = Ui.Text(engine, "leadersNotice text", notice, "", 0, 2, 800, 110, 40, Ui.Ink);
        watcher.notice.seconds = 3.5f;
        (watcher.failedText, watcher.damagedText, watcher.otherRulesText) = (words.WatchFailed, words.WatchDamaged, words.WatchOtherRules);
        leaders.notice = watcher.notice;
        leaders.uncheckedText = words.Unchecked;

        var panel = card.Add<LeaderboardPanel>();
        panel.elements = leaders;
        panel.emptyNote = empty;
        panel.emptyText = words.Empty;
        panel.fewNote = few;
        panel.fewText = words.Few;
        panel.well = well.Object;
        panel.wellPicture = h => LeaderboardArt.ListWell(880, h);
        panel.rankCaption = caption;
        // Far enough left that the caption has the width to be read at its own size.
        panel.captionShift = 120;
        panel.rowPlate = LeaderboardArt.RowPlate(RowWidth, RowHeight);
        panel.ownRowPlate = LeaderboardArt.RowPlate(RowWidth, RowHeight, own: true);
    }

    /// <summary>The player's own rank and score, on a plate under the title.</summary>
    /// <returns>The caption beside a rank of "+N", which says what N is.</returns>
    private static ScreenText BuildPlayerCard(Engine engine, SceneObject card, MenuTexts t, BoardTexts words, LeaderboardElements leaders)
    {
        var plate = Ui.Image(engine, "playerCard", card, LeaderboardArt.CardPlate(860, 150), 0, 630, 860, 150).Object;
        foreach (var (x, label, name) in new[] { (-215f, t.YourRank, "rankPlayerCard"), (215f, t.YourScore, "scorePlayerCard") })
        {
            // Low boxes: at a larger text size the label grows only as far as it keeps clear of the value.
            Ui.Text(engine, name + " label", plate, label, x, 38, 400, 40, 34, Rgba.White.WithAlpha(0.85f));
            var value = Ui.Text(engine, name, plate, "", x, -22, 400, 80, 60, Rgba.White, outline: 4, outlineColour: Rgba.Hex("#123b63"));
            if (name == "rankPlayerCard") leaders.rankPlayerCard = value;
            else leaders.scorePlayerCard = value;
        }
        Ui.Image(engine, "playerCard divider", plate, null, 0, 0, 4, 100, Rgba.White.WithAlpha(0.35f));
        // Right of the "+N", which moves left to make room for it.
        var caption = Ui.Text(engine, "rankPlayerCard caption", plate, words.ToEnter, -130, -24, 240, 84, 30, Rgba.White.WithAlpha(0.9f), TextAlign.Left);
        // Small print in a tight corner of the plate: it keeps its size.
        caption.FollowsTextSize = false;
        caption.Object.SetActive(false);
        return caption;
    }

    /// <summary>Place <paramref name="i"/> + 1 of the podium: picture, name, score and its column.</summary>
    private static void BuildPlace(Engine engine, SceneObject card, int i, LeaderboardElements leaders, BoardTexts words, RunWatcher watcher)
    {
        var (x, drop, avatar) = Podium[i];
        int place = i + 1;
        // The podium takes the card's band from under the player's card down to the list.
        const float top = 545, bottom = -10, middle = (top + bottom) / 2;
        var slot = Ui.Centered(engine, $"topThreeObj[{i}]", card, x, middle, 280, top - bottom, active: false);
        float Rel(float y) => y - middle;

        float columnHeight = 225 - drop;
        var column = Ui.Image(engine, $"topThreeObj[{i}] column", slot, LeaderboardArt.Podium(place, 270, (int)columnHeight),
            0, Rel(bottom + columnHeight / 2), 270, columnHeight);
        Ui.Text(engine, $"topThreeObj[{i}] place", column.Object, place.ToString(System.Globalization.CultureInfo.InvariantCulture),
            0, -8, 200, columnHeight - 30, place == 1 ? 110 : 96, Rgba.White, outline: 5);

        float avatarY = 410 - drop - (150 - avatar) / 2f;
        leaders.topThreeImg.Add(Ui.Image(engine, $"topThreeImg[{i}]", slot, DefaultPicture, 0, Rel(avatarY), avatar - 20, avatar - 20));
        Ui.Image(engine, $"topThreeImg[{i}] ring", slot, LeaderboardArt.AvatarRing(place, avatar), 0, Rel(avatarY), avatar, avatar);
        if (place == 1) Ui.Image(engine, "topThreeObj[0] crown", slot, LeaderboardArt.Crown(110), 0, Rel(avatarY + avatar / 2f + 20), 110, 66);
        leaders.topThreeName.Add(Ui.Text(engine, $"topThreeName[{i}]", slot, "", 0, Rel(300 - drop), 280, 56, 42));
        leaders.topThreeScore.Add(Ui.Text(engine, $"topThreeScore[{i}]", slot, "", 0, Rel(250 - drop), 280, 56, 46,
            Rgba.Hex("#e65100"), outline: 2, outlineColour: Rgba.White));
        // A badge on the foot of the picture's ring, clear of the name under it.
        leaders.topThreeWatch.Add(WatchButton(engine, $"topThreeWatch[{i}]", slot, 0, Rel(avatarY - avatar / 2f + 20), 142, 52, 26, words, watcher));
        leaders.topThreeObj.Add(slot);
    }

    /// <summary>The width "Watch" takes at a row's end.</summary>
    private const float RowWatchWidth = 150;

    /// <summary>"Watch": a small green pill with a play triangle and the word; it spins while the run downloads.</summary>
    private static SceneObject WatchButton(Engine engine, string name, SceneObject parent, float x, float y, float w, float h, float size,
        BoardTexts words, RunWatcher watcher)
    {
        var o = Ui.Centered(engine, name, parent, x, y, w, h, active: false);
        o.Add<ScreenImage>().Sprite = Art.ButtonFace(ButtonColor.Green, (int)w, (int)h);
        o.Add<Button>().OnClick = () => watcher.Watch(o);
        float icon = h * 0.45f, iconX = -w / 2 + h * 0.42f;
        Ui.Image(engine, name + " icon", o, LeaderboardArt.PlayIcon((int)icon), iconX, 0, icon, icon);
        // A little larger than the triangle it stands for: its strokes are thin.
        float spin = h * 0.62f;
        var spinner = Ui.Image(engine, name + " spinner", o, MenuArt.Spinner((int)spin), iconX + 2, 0, spin, spin);
        spinner.Object.Add<RotateUIElement>().rotateSpeed = -6;
        spinner.Object.SetActive(false);
        float left = iconX + icon / 2 + 3, right = w / 2 - h * 0.22f;
        Ui.Text(engine, name + " label", o, words.Watch, (left + right) / 2, 2, right - left, h, size, Rgba.White, outline: 2);
        return o;
    }

    /// <summary>One row of the list, for places 4 and below. Rows start hidden; the list shows those
    /// that lie in its window.</summary>
    public static SceneObject Row(Engine engine, SceneObject parent, BoardTexts words, RunWatcher watcher)
    {
        var row = Ui.Rect(engine, "Leader", parent, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(RowWidth, RowHeight), active: false);
        row.Add<ScreenImage>().Sprite = LeaderboardArt.RowPlate(RowWidth, RowHeight);
        var entry = row.Add<LeaderEntry>();
        var badge = Ui.Image(engine, "Leader badge", row, LeaderboardArt.RankBadge(84), -320, 0, 84, 84).Object;
        entry.playerRank = Ui.Text(engine, "playerRank", badge, "", 0, 2, 84, 84, 38, Rgba.White, outline: 3);
        entry.avatarImage = Ui.Image(engine, "avatarImage", row, DefaultPicture, -212, 0, 80, 80);
        Ui.Image(engine, "avatarImage ring", row, LeaderboardArt.AvatarRing(0, 96), -212, 0, 96, 96);
        // The name takes the room between the picture and the score.
        entry.playerName = Ui.Text(engine, "playerName", row, "", 35, 0, 370, 80, 44, align: TextAlign.Left);
        entry.scoreText = Ui.Text(engine, "scoreText", row, "", 285, 0, 130, 80, 46, Rgba.Hex("#e65100"), TextAlign.Right);
        // At the row's end; the score moves left, and the name's box ends earlier, while it shows.
        entry.watchButton = WatchButton(engine, "leaderWatch", row, RowWidth / 2f - 14 - RowWatchWidth / 2, 0, RowWatchWidth, 64, 26, words, watcher);
        entry.watchRoom = RowWatchWidth + 6;
        return row;
    }

    /// <summary>What a place shows until its holder's own picture arrives, and for the default avatar.</summary>
    private static Sprite DefaultPicture => AccountTemplates.AvatarsCollection()[^1];

    private static SceneObject ArrowButton(Engine engine, SceneObject card, string name, bool up, float y, Action onClick)
    {
        var o = Ui.Centered(engine, name, card, 410, y, 90, 90, active: false);
        o.Add<ScreenImage>().Sprite = MenuArt.RoundFace(90, Rgba.Hex("#2f8fd8"));
        o.Add<Button>().OnClick = onClick;
        Ui.Image(engine, name + " icon", o, LeaderboardArt.ScrollArrow(up, 60), 0, 0, 60, 60);
        return o;
    }
}
