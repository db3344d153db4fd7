/*
 * Holds the boot screen's wording in three languages and builds its scene tree from one set of
 * words. All hands out functions rather than finished trees, so nothing is built until a caller
 * picks one and passes an engine and a parent. Build then lays down the logo, the tagline, three
 * hidden boxes and a hidden loading indicator, and last a binder object. The binder's fields are
 * the link to the rest of the program: they carry references to the boxes and buttons made here,
 * and the buttons themselves do nothing when clicked until a handler is given to them.
 */
using System.Numerics;
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// The boot screen's language templates, language id 1 English, 2 Chinese, 3 Japanese. Each is the
/// whole layout of the boot screen's texts and boxes written in its language, with the binder on an object of its own
/// that hands the boxes to the boot controller and then removes itself.
/// </summary>
public static class BootTemplates
{
    /// <summary>
    /// The templates share this one object name for their binders, so a search by name finds a
    /// binder but does not tell which language it belongs to.
    /// </summary>
    public const string BinderName = "LocalizationA";

    /// <summary>
    /// The record has no default values, so a language that leaves out a text does not compile.
    /// Line breaks are set by hand with \n to suit the 800 wide message area, so a reworded body
    /// needs its breaks checked again.
    /// </summary>
    public static readonly BootTexts English = new(
        Tagline: "Guard the zabos!",
        Loading: "Loading…",
        ErrorTitle: "No connection",
        ErrorBody: "Tavizo could not reach its server.\nPlease check your internet connection\nand try again.",
        Retry: "Retry",
        Exit: "Exit",
        SoftTitle: "Sign-in failed",
        SoftBody: "Your account could not be loaded.\nTry again, or carry on playing\nwithout signing in.",
        Continue: "Continue",
        UpdateTitle: "New version",
        UpdateBody: "A new version of Tavizo is out.\nPlease update the game\nto keep playing.",
        Update: "Update");

    public static readonly BootTexts Chinese = new(
        Tagline: "守住你的扎宝！",
        Loading: "正在加载…",
        ErrorTitle: "网络连接失败",
        ErrorBody: "无法连接到游戏服务器。\n请检查网络连接后重试。",
        Retry: "重试",
        Exit: "退出",
        SoftTitle: "登录失败",
        SoftBody: "暂时无法加载账号信息。\n你可以重试，\n也可以不登录直接开始游戏。",
        Continue: "继续",
        UpdateTitle: "发现新版本",
        UpdateBody: "Tavizo 已推出新版本。\n请更新后继续畅玩。",
        Update: "立即更新");

    public static readonly BootTexts Japanese = new(
        Tagline: "ザボを守りぬけ！",
        Loading: "読み込み中…",
        ErrorTitle: "接続エラー",
        ErrorBody: "サーバーに接続できませんでした。\nインターネット接続を確認して、\nもう一度お試しください。",
        Retry: "再試行",
        Exit: "終了",
        SoftTitle: "サインインエラー",
        SoftBody: "アカウントを読み込めませんでした。\nもう一度試すか、サインインせずに\nそのまま遊ぶこともできます。",
        Continue: "続ける",
        UpdateTitle: "アップデート",
        UpdateBody: "Tavizo の新しいバージョンが\n配信されています。続けて遊ぶには\nアップデートしてください。",
        Update: "更新する");

    /// <summary>The templates in language-id order, as the boot controller's language list holds them.</summary>
    public static List<Func<Engine, SceneObject, SceneObject>> All() => new()
    {
        (engine, place) => Build(engine, place, "BootTemplate(1)", English),
        (engine, place) => Build(engine, place, "BootTemplate(2)", Chinese),
        (engine, place) => Build(engine, place, "BootTemplate(3)", Japanese),
    };

    /// <summary>One template: the three boxes (hidden), the loading indicator (hidden) and the binder.</summary>
    public static SceneObject Build(Engine engine, SceneObject place, string name, BootTexts t)
    {
        // The root is as large as the canvas and centred, so the offsets below count from the
        // middle of the screen, with y pointing up.
        var root = Ui.Rect(engine, name, place, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        Logo.Build(engine, root);
        Ui.Text(engine, "Tagline", root, t.Tagline, 0, 350, 800, 90, 58, Rgba.White, outline: 4);

        // Box returns two objects for two uses: the outer one goes to the binder, as the thing to
        // show or hide, and the panel becomes the parent of the buttons, so that they appear and
        // vanish with it.
        var (errorBox, errorBoxPanel) = Box(engine, root, "errorBox", t.ErrorTitle, BootArt.NoConnectionIcon(220), t.ErrorBody);
        var er1Retry = BoxButton(engine, errorBoxPanel, "er1_Retry", ButtonColor.Green, -200, t.Retry);
        var er1Exit = BoxButton(engine, errorBoxPanel, "er1_Exit", ButtonColor.Red, 200, t.Exit);

        var (softErrorBox, softErrorBoxPanel) = Box(engine, root, "softErrorBox", t.SoftTitle, BootArt.AccountIcon(220), t.SoftBody);
        var er2Retry = BoxButton(engine, softErrorBoxPanel, "er2_Retry", ButtonColor.Green, -200, t.Retry);
        var er2Continue = BoxButton(engine, softErrorBoxPanel, "er2_Continue", ButtonColor.Blue, 200, t.Continue);

        var (updateGameBox, updateGameBoxPanel) = Box(engine, root, "updateGameBox", t.UpdateTitle, BootArt.UpdateIcon(220), t.UpdateBody);
        var er3Update = BoxButton(engine, updateGameBoxPanel, "er3_Update", ButtonColor.Green, -200, t.Update);
        var er3Exit = BoxButton(engine, updateGameBoxPanel, "er3_Exit", ButtonColor.Red, 200, t.Exit);

        // After the boxes, so that it turns over the soft box while a retried step runs.
        var loadingBox = Ui.Centered(engine, "loadingBox", root, 0, -790, 600, 300, active: false);
        var ring = Ui.Image(engine, "loadingRing", loadingBox, BootArt.LoadingRing(160), 0, 50, 160, 160);
        ring.Object.Add<LoadingSpinner>();
        Ui.Text(engine, "loadingText", loadingBox, t.Loading, 0, -90, 600, 90, 56, Rgba.White, outline: 4);

        // The binder comes last because it needs the finished boxes and buttons. Its fields are
        // filled only after Add has returned, so code that runs inside Add would still find them
        // unset.
        var binder = engine.Create(BinderName, root).Add<LocalizationA>();
        binder.loadingBox = loadingBox;
        binder.errorBox = errorBox;
        binder.er1_Retry = er1Retry;
        binder.er1_Exit = er1Exit;
        binder.softErrorBox = softErrorBox;
        binder.er2_Retry = er2Retry;
        binder.er2_Continue = er2Continue;
        binder.updateGameBox = updateGameBox;
        binder.er3_Update = er3Update;
        binder.er3_Exit = er3Exit;
        return root;
    }

    /// <summary>A hidden box over a dimmed screen: a panel with a title ribbon, a picture and a message.</summary>
    private static (SceneObject Box, SceneObject Panel) Box(Engine engine, SceneObject root, string name, string title, Sprite icon, string body)
    {
        // The box spans the whole canvas and starts inactive, so its children stay unseen until
        // the box itself is switched on.
        var box = Ui.Centered(engine, name, root, 0, 0, Engine.CanvasSize.X, Engine.CanvasSize.Y, active: false);
        box.Add<ScreenImage>().Color = Rgba.Hex("#1b141099");
        // Positions below are centres measured from the panel's own centre, whose edges lie at 480
        // and -480. The banner covers 345 to 495 and so juts 15 over the top edge; the icon takes
        // 90 to 310, the message -180 to 60, and the buttons of BoxButton -400 to -260.
        var panel = Ui.Image(engine, name + " panel", box, Art.Panel(900, 960), 0, -90, 900, 960).Object;
        Ui.Image(engine, name + " banner", panel, Art.Banner(720, 150), 0, 420, 720, 150);
        Ui.Text(engine, name + " title", panel, title, 0, 432, 620, 110, 60, Rgba.White, outline: 4);
        Ui.Image(engine, name + " icon", panel, icon, 0, 200, 220, 220);
        Ui.Text(engine, name + " message", panel, body, 0, -60, 800, 240, 44);
        return (box, panel);
    }

    /// <summary>
    /// Two buttons fit side by side at x -200 and 200: with a width of 360 they cover -380 to -20
    /// and 20 to 380, which leaves a gap of 40. The click action is empty, and the Button component
    /// is returned so that Build can pass it on through the binder.
    /// </summary>
    private static Button BoxButton(Engine engine, SceneObject panel, string name, ButtonColor colour, float x, string label) =>
        Ui.Button(engine, name, panel, colour, x, -330, 360, 140, label, () => { }, 52).Require<Button>();
}
