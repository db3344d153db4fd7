/*
 * Builds the menu's panels in one language, as an object tree under a place the caller gives. All
 * wraps Build in one delegate per entry of Languages, so a template is only made when its delegate
 * is called. Build picks the text table, makes a root and a LocalizationB binder, then runs the
 * panel builders one after another; each receives that same binder, and those here store in it the
 * buttons, boxes and texts the menu needs later. Box, CloseButton and HiddenText are the shared
 * pieces the panels are put together from. Buttons get no working click action here, only a place
 * in the binder.
 */
using System.Numerics;
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// The menu's language templates: one layout of every menu panel, built in each language from that
/// language's text table. Language id n is element n − 1. Each template carries its binder on an
/// object of its own, which hands the panels to the menu's controller and then removes itself.
/// </summary>
public static class MenuTemplates
{
    /// <summary>
    /// The order is the language id: element 0 is id 1 (English), 1 is id 2 (Chinese), 2 is id 3
    /// (Japanese). MenuScene's language rows and the gear panel's title words follow the same
    /// order, so a language must be added at the same position in each of them. All takes its count
    /// from here, so a new entry gets its template without further change.
    /// </summary>
    public static readonly IReadOnlyList<MenuTexts> Languages = new[]
    {
        new MenuTexts
        {
            // Texts are keyed by meaning, and each language fills the same set, including all
            // eight notice kinds of SavedDataMessages. The longer notices carry their own \n
            // breaks to suit the 840-wide text of the saved data box, so a reworded one needs its
            // breaks placed anew. The {0} in SavedDataKeptAs marks where the file's name goes and
            // must stay in each translation.
            Tagline = "Keep the zabos safe from cheeky monkeys!",
            Play = "Play",
            Survival = "Survival",
            ShareTitle = "Share",
            ShareIntro = "Tell your friends about Tavizo!",
            FollowUs = "Follow us",
            ShareButton = "Copy share text",
            Invite = "Invite friends",
            ShareText = "I'm guarding the zabos from cheeky monkeys in Tavizo! Can you win more stars than me?",
            ShareCopied = "Copied! Paste it wherever you like.",
            InvitationSent = "Your invitations are on their way!",
            InvitationFailed = "The invitations could not be sent.",
            Ok = "OK",
            CloudTitle = "Cloud backup",
            AutoBackup = "Automatic backup",
            Upload = "Upload",
            Download = "Download",
            Delete = "Delete",
            ProfileTitle = "Profile",
            PlayerName = "Name",
            Update = "Update",
            Cancel = "Cancel",
            LogOut = "Sign out",
            Avatars = "Avatars",
            SignInFailed = "Sign-in failed",
            Retry = "Retry",
            ProfileNotSaved = "The profile could not be saved.",
            ChooseAvatar = "Choose an avatar",
            LeaderboardTitle = "Leaderboard",
            Refresh = "Refresh",
            Loading = "Loading…",
            YourRank = "Your rank",
            YourScore = "Your score",
            SavedDataTitle = "Saved data",
            SavedDataMessages = new Dictionary<LocalNoticeKind, string>
            {
                [LocalNoticeKind.SettingsDamaged] = "Your settings file could not be read,\nso the game starts with default settings.",
                [LocalNoticeKind.ProgressDamaged] = "Your saved progress could not be read,\nso the game starts from level 1.",
                [LocalNoticeKind.PasswordUnopenable] = "The remembered password could not be\nopened on this computer.\nPlease sign in again.",
                [LocalNoticeKind.PasswordNotSealed] = "The password could not be stored safely\non this computer, so it is not remembered.",
                [LocalNoticeKind.CloudBackupPartial] = "Part of the cloud backup could not be read;\nthose values were left as they were.",
                [LocalNoticeKind.SettingsNotSaved] = "Your settings could not be saved;\nthe last saved settings are kept.",
                [LocalNoticeKind.ProgressNotSaved] = "Your progress could not be saved;\nthe last saved progress is kept.",
                [LocalNoticeKind.OldProgressNotRemoved] = "The old progress file could not be removed.",
            },
            SavedDataKeptAs = "The old file was kept as\n{0}",
        },
        new MenuTexts
        {
            Tagline = "守护扎宝，别让调皮的猴子偷走！",
            Play = "开始游戏",
            Survival = "生存模式",
            ShareTitle = "分享",
            ShareIntro = "把 Tavizo 推荐给好友吧！",
            FollowUs = "关注我们",
            ShareButton = "复制分享文案",
            Invite = "邀请好友",
            ShareText = "我正在玩 Tavizo，守护扎宝不让调皮的猴子偷走！你能比我拿到更多星星吗？",
            ShareCopied = "已复制！粘贴到任意地方分享吧。",
            InvitationSent = "邀请已发出！",
            InvitationFailed = "邀请发送失败。",
            Ok = "好的",
            CloudTitle = "云端备份",
            AutoBackup = "自动备份",
            Upload = "上传",
            Download = "下载",
            Delete = "删除",
            ProfileTitle = "个人资料",
            PlayerName = "昵称",
            Update = "保存",
            Cancel = "取消",
            LogOut = "退出登录",
            Avatars = "头像",
            SignInFailed = "登录失败",
            Retry = "重试",
            ProfileNotSaved = "个人资料保存失败。",
            ChooseAvatar = "选择头像",
            LeaderboardTitle = "排行榜",
            Refresh = "刷新",
            Loading = "加载中…",
            YourRank = "我的排名",
            YourScore = "我的分数",
            SavedDataTitle = "存档",
            SavedDataMessages = new Dictionary<LocalNoticeKind, string>
            {
                [LocalNoticeKind.SettingsDamaged] = "无法读取设置文件，\n游戏将使用默认设置。",
                [LocalNoticeKind.ProgressDamaged] = "无法读取游戏进度，\n游戏将从第 1 关开始。",
                [LocalNoticeKind.PasswordUnopenable] = "无法在这台电脑上读取已保存的密码，\n请重新登录。",
                [LocalNoticeKind.PasswordNotSealed] = "无法在这台电脑上安全地保存密码，\n因此不会记住密码。",
                [LocalNoticeKind.CloudBackupPartial] = "云端备份有一部分无法读取，\n这些数据保持不变。",
                [LocalNoticeKind.SettingsNotSaved] = "设置未能保存，\n已保留上次保存的设置。",
                [LocalNoticeKind.ProgressNotSaved] = "进度未能保存，\n已保留上次保存的进度。",
                [LocalNoticeKind.OldProgressNotRemoved] = "无法删除旧的进度文件。",
            },
            SavedDataKeptAs = "原文件已另存为\n{0}",
        },
        new MenuTexts
        {
            Tagline = "いたずらザルからザボを守れ！",
            Play = "プレイ",
            Survival = "サバイバル",
            ShareTitle = "シェア",
            ShareIntro = "Tavizoを友だちに教えよう！",
            FollowUs = "フォローしてね",
            ShareButton = "シェア文をコピー",
            Invite = "友だちを招待",
            ShareText = "Tavizoでいたずらザルからザボを守っています！わたしより多く星を集められるかな？",
            ShareCopied = "コピーしました！好きな場所に貼り付けてね。",
            InvitationSent = "招待を送りました！",
            InvitationFailed = "招待を送れませんでした。",
            Ok = "OK",
            CloudTitle = "クラウドバックアップ",
            AutoBackup = "自動バックアップ",
            Upload = "アップロード",
            Download = "ダウンロード",
            Delete = "削除",
            ProfileTitle = "プロフィール",
            PlayerName = "名前",
            Update = "保存",
            Cancel = "キャンセル",
            LogOut = "サインアウト",
            Avatars = "アバター",
            SignInFailed = "サインインできませんでした",
            Retry = "再試行",
            ProfileNotSaved = "プロフィールを保存できませんでした。",
            ChooseAvatar = "アバターを選ぶ",
            LeaderboardTitle = "ランキング",
            Refresh = "更新",
            Loading = "読み込み中…",
            YourRank = "あなたの順位",
            YourScore = "あなたのスコア",
            SavedDataTitle = "セーブデータ",
            SavedDataMessages = new Dictionary<LocalNoticeKind, string>
            {
                [LocalNoticeKind.SettingsDamaged] = "設定ファイルを読み込めなかったため、\n初期設定で始めます。",
                [LocalNoticeKind.ProgressDamaged] = "セーブデータを読み込めなかったため、\nレベル1から始めます。",
                [LocalNoticeKind.PasswordUnopenable] = "保存したパスワードをこのパソコンで\n読み込めませんでした。\nもう一度サインインしてください。",
                [LocalNoticeKind.PasswordNotSealed] = "このパソコンではパスワードを安全に\n保存できないため、記憶しません。",
                [LocalNoticeKind.CloudBackupPartial] = "クラウドバックアップの一部を\n読み込めませんでした。\nその項目はそのままです。",
                [LocalNoticeKind.SettingsNotSaved] = "設定を保存できませんでした。\n前回保存した設定が残っています。",
                [LocalNoticeKind.ProgressNotSaved] = "セーブデータを保存できませんでした。\n前回保存したデータが残っています。",
                [LocalNoticeKind.OldProgressNotRemoved] = "古いセーブデータを削除できませんでした。",
            },
            SavedDataKeptAs = "元のファイルは次の名前で残しました：\n{0}",
        },
    };

    /// <summary>The templates in id order, as the menu's controller places them.</summary>
    public static List<Func<Engine, SceneObject, SceneObject>> All() =>
        Enumerable.Range(1, Languages.Count).Select(id => (Func<Engine, SceneObject, SceneObject>)((e, place) => Build(e, place, id))).ToList();

    /// <summary>Builds the template of language <paramref name="id"/> under <paramref name="place"/>.</summary>
    public static SceneObject Build(Engine engine, SceneObject place, int id)
    {
        // Ids start at 1, the list at 0: id 3 reads element 2. An id of 0 or beyond the count
        // throws here, before any object has been made.
        var t = Languages[id - 1];
        // The root covers the canvas and is anchored at its middle, so the panels' coordinates
        // count from the screen centre with y upwards.
        var root = Ui.Rect(engine, $"MenuTemplate({id})", place, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        // Made before the panels because each builder below writes into it. It sits on a child
        // object, so it can be removed without taking the root and its panels along.
        var binder = engine.Create("LocalizationB", root).Add<LocalizationB>();

        // BuildMain has to come first: the account templates and the face below look up
        // "MainPanel" by name, and the ! only silences the compiler, so a missing panel would pass
        // on null.
        BuildMain(engine, root, t, binder);
        BuildShare(engine, root, t, binder);
        CloudBackupTemplate.Build(engine, root, t, id, binder);
        AccountTemplates.Build(engine, root, root.Find("MainPanel")!, t, id, binder);
        LeaderboardTemplate.Build(engine, root, t, id, binder);
        // Made after the other boxes, so that a notice about saved data lies over them rather than
        // under.
        BuildSavedData(engine, root, t, binder);
        var face = root.Add<FaceBehindBoxes>();
        // The face is the title screen with its play buttons. The loading cover is given by name
        // because MenuScene makes it on the canvas, outside this template, so no reference to it
        // is at hand; the string must match the name used there.
        face.face = root.Find("MainPanel")!;
        face.ignored.Add("loadingBox");
        return root;
    }

    private static void BuildMain(Engine engine, SceneObject root, MenuTexts t, LocalizationB b)
    {
        var main = Ui.Centered(engine, "MainPanel", root, 0, 0, 1080, 1920);
        // The logo goes in first and the three icons after it, so they are drawn over the ribbon's
        // lower edge. The ribbon is centred at 560 and 260 high, so it ends at 430, while the zabo
        // at 385, 150 high, reaches up to 460.
        Logo.Build(engine, main);
        Ui.Image(engine, "Logo zabo", main, Art.ZaboIcon(150), 0, 385, 150, 150);
        Ui.Image(engine, "Logo monkey", main, Art.MonkeyIcon(false, 130), -170, 375, 130, 130);
        Ui.Image(engine, "Logo black monkey", main, Art.MonkeyIcon(true, 130), 170, 375, 130, 130);
        Ui.Text(engine, "Tagline", main, t.Tagline, 0, 270, 1000, 90, 50, Rgba.White, outline: 4);
        // The click actions are empty: the button components go into the binder below, through
        // which the menu can give them their work.
        var play = Ui.Button(engine, "normalPlay", main, ButtonColor.Green, 0, -40, 620, 170, t.Play, () => { }, 72);
        var survival = Ui.Button(engine, "survivalPlay", main, ButtonColor.Orange, 0, -240, 620, 170, t.Survival, () => { }, 72);
        Ui.SameLabelSize(play, survival);
        b.normalPlay = play.Require<Button>();
        b.survivalPlay = survival.Require<Button>();
    }

    private static void BuildShare(Engine engine, SceneObject root, MenuTexts t, LocalizationB b)
    {
        // The box starts hidden, and its contents hang on the card, whose centre is their origin:
        // with a height of 1180, y runs from -590 to 590.
        var box = Box(engine, root, "shareBox", t.ShareTitle, 920, 1180, out var card);
        b.share.shareBox = box;
        Ui.Image(engine, "Share zabo", card, Art.ZaboIcon(170), 0, 350, 170, 170);
        Ui.Text(engine, "Share intro", card, t.ShareIntro, 0, 235, 760, 80, 50);
        var share = Ui.Button(engine, "shareButton", card, ButtonColor.Green, 0, 95, 640, 150, t.ShareButton, () => { }, 56);
        // Friend invitations have no service on the desktop: the button stays, greyed, and does nothing.
        var invite = Ui.Button(engine, "inviteButton", card, ButtonColor.Grey, 0, -75, 640, 150, t.Invite, () => { }, 56);
        Ui.SameLabelSize(share, invite);
        b.share.shareButton = share.Require<Button>();
        b.share.inviteButton = invite.Require<Button>();
        Ui.Text(engine, "Follow us", card, t.FollowUs, 0, -205, 760, 70, 46);
        // Kind chooses the icon drawn by StudioPageIcon. The row order counts as well, since the
        // buttons are handed to the binder by index after the loop: swapping two rows without
        // swapping the assignment would bind a button to the wrong page.
        var pages = new (string Name, int Kind, Rgba Colour, float X)[]
        {
            ("openVornFacebook", 0, Rgba.Hex("#1877f2"), -230), ("openVornTwitter", 1, Rgba.Hex("#1da1f2"), 0),
            ("openVornInstagram", 2, Rgba.Hex("#d62976"), 230),
        };
        // One slot per row of pages; a fourth row would run past the end of the array.
        var buttons = new Button[3];
        for (int i = 0; i < pages.Length; i++)
        {
            var (name, kind, colour, x) = pages[i];
            var o = Ui.Centered(engine, name, card, x, -335, 170, 170);
            o.Add<ScreenImage>().Sprite = MenuArt.RoundFace(170, colour);
            buttons[i] = o.Add<Button>();
            Ui.Image(engine, name + " icon", o, MenuArt.StudioPageIcon(kind, 100), 0, 0, 100, 100);
        }
        (b.share.openVornFacebook, b.share.openVornTwitter, b.share.openVornInstagram) = (buttons[0], buttons[1], buttons[2]);
        // Takes the same width and height as the Box call above, as the button's corner is worked
        // out from them. The back key is then tied to this button, so both ways of closing share
        // one action.
        b.share.closeShareBox = CloseButton(engine, card, "closeShareBox", 920, 1180);
        BackStep.Add(box, b.share.closeShareBox);

        // Fits the gap below the page buttons: they end at -335 - 85 = -420, the strip spans -430
        // to -540, and the card ends at -590. Hidden until there is something to confirm.
        var notice = Ui.Centered(engine, "shareNotice", card, 0, -485, 860, 110, active: false);
        notice.Add<ScreenImage>().Sprite = MenuArt.CardStrip(860, 110);
        Ui.Text(engine, "shareNotice text", notice, t.ShareCopied, 0, 2, 800, 90, 42, Ui.Ink);
        b.share.shareNotice = notice;

        // The texts the panel hands over without showing: what is shared, and the invitation results.
        b.share.socialShareText = HiddenText(engine, card, "socialShareText", t.ShareText);
        b.share.message_OK = HiddenText(engine, card, "message_OK", t.InvitationSent);
        b.share.message_No = HiddenText(engine, card, "message_No", t.InvitationFailed);

        // A sibling of the share box, not its child, so it can show whether or not that box is
        // open, and being made later it lies over it.
        var message = Box(engine, root, "facebookMessage", t.ShareTitle, 820, 600, out var messageCard);
        b.share.facebookMessage = message;
        // Left empty because the outcome is not known yet; the two possible results wait in
        // message_OK and message_No.
        b.share.faceMessageText = Ui.Text(engine, "faceMessageText", messageCard, "", 0, 40, 720, 160, 48);
        b.share.faceMessageClose = Ui.Button(engine, "faceMessageClose", messageCard, ButtonColor.Green, 0, -170, 360, 130, t.Ok, () => { }).Require<Button>();
        BackStep.Add(message, b.share.faceMessageClose);
    }

    private static void BuildSavedData(Engine engine, SceneObject root, MenuTexts t, LocalizationB b)
    {
        // From top to bottom the parts are kept apart: the message spans 320 to -60, the detail
        // -80 to -230 and the button -265 to -395, on a card that ends at -450. A taller message
        // area would run into the detail line.
        var box = Box(engine, root, "savedDataBox", t.SavedDataTitle, 940, 900, out var card);
        b.savedData.savedDataBox = box;
        // The message to the player, and under it, smaller, where the old file was kept.
        b.savedData.savedDataText = Ui.Text(engine, "savedDataText", card, "", 0, 130, 840, 380, 44);
        b.savedData.savedDataDetail = Ui.Text(engine, "savedDataDetail", card, "", 0, -155, 840, 150, 30, Ui.Ink.WithAlpha(0.7f));
        b.savedData.savedDataClose = Ui.Button(engine, "savedDataClose", card, ButtonColor.Green, 0, -330, 360, 130, t.Ok, () => { }).Require<Button>();
        BackStep.Add(box, b.savedData.savedDataClose);
        // The whole table is handed over, not one text, since which notice applies is only known
        // when the box is shown.
        b.savedData.messages = t.SavedDataMessages;
        b.savedData.keptAs = t.SavedDataKeptAs;
    }

    // ---- parts ----

    /// <summary>A hidden box over the whole screen: a dim backdrop that takes the clicks meant for what
    /// lies below, and a card with a ribbon title.</summary>
    internal static SceneObject Box(Engine engine, SceneObject root, string name, string title, int w, int h, out SceneObject card)
    {
        // The card is a child of the cover, so switching this one object on or off shows or hides
        // the entire box. The caller stores it and fills the card.
        var box = Ui.Cover(engine, root, name, active: false);
        card = Ui.Image(engine, name + " card", box, MenuArt.Card(w, h), 0, 0, w, h).Object;
        // The ribbon is at most 760 wide and shrinks to the width of a narrower card. Its centre
        // is 20 below the card's top edge, so with its height of 170 it stands 65 above the card.
        // The title is 180 narrower, to keep its text off the ribbon's tails: 580 on a 920 card.
        Ui.Image(engine, name + " ribbon", card, MenuArt.Ribbon(Math.Min(w, 760), 170), 0, h / 2f - 20, Math.Min(w, 760), 170);
        Ui.Text(engine, name + " title", card, title, 0, h / 2f - 5, Math.Min(w, 760) - 180, 110, 60, Rgba.White, outline: 4);
        return box;
    }

    internal static Button CloseButton(Engine engine, SceneObject card, string name, int w, int h)
    {
        // w and h must be the card's own size. On a 920 by 1180 card the centre falls at (410,
        // 540), and as the face is 120 wide it juts 10 past the card's top and right edges.
        var o = Ui.Centered(engine, name, card, w / 2f - 50, h / 2f - 50, 120, 120);
        o.Add<ScreenImage>().Sprite = MenuArt.RoundFace(120, Rgba.Hex("#e53935"));
        Ui.Image(engine, name + " icon", o, MenuArt.CloseIcon(80), 0, 0, 80, 80);
        return o.Add<Button>();
    }

    private static ScreenText HiddenText(Engine engine, SceneObject parent, string name, string value)
    {
        // An inactive text object serves purely to carry a translated string to code that expects
        // a ScreenText. It is switched off at once, so its tiny size and its position do not
        // matter.
        var text = Ui.Text(engine, name, parent, value, 0, 0, 10, 10, 10);
        text.Object.SetActive(false);
        return text;
    }
}
