using System.Numerics;
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Leaderboard;
using Tavizo.Map;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Scenes;

/// <summary>
/// The menu scene: the landscape, the place for the language template (the title and the two modes,
/// and the menu's boxes), the menu's own controls along the top, the gear panel with the audio
/// switch, the language menu, the place of the promotional ad panel and the loading indicator.
/// Its only texts are the language menu's own and the languages' names, each in its own language;
/// everything else that reads is in the templates.
/// </summary>
public static class MenuScene
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static void Build(Engine engine)
    {
        var managerObject = engine.Create("VornManager");
        var manager = managerObject.Add<VornManager>();
        var clicks = managerObject.Add<AudioSource>();

        var canvas = Ui.Rect(engine, "MenuCanvas", null, Middle, Vector2.Zero, Engine.CanvasSize);
        Ui.Image(engine, "Menu background", canvas, MenuArt.MenuBackground, 0, 0, 1080, 1920);
        WideBackdrop.Add(engine, MenuArt.MenuBeyond);

        var place = Ui.Rect(engine, "menuPlace", canvas, Middle, Vector2.Zero, Engine.CanvasSize);
        manager.languageFields.menuPlace = place.Require<LayoutRect>();
        manager.languageFields.langPrefabs = MenuTemplates.All();
        manager.avatarsCollection = AccountTemplates.AvatarsCollection();

        BuildControls(engine, canvas, manager);
        BuildGearPanel(engine, canvas, manager, clicks);
        BuildLanguageMenu(engine, canvas, manager);

        manager.inGameAdPlace = Ui.Rect(engine, "inGameAdPlace", canvas, Middle, Vector2.Zero, Engine.CanvasSize);
        manager.vornInGameAd = adPlace => PromotionPanel(engine, adPlace);

        var loading = Ui.Cover(engine, canvas, "loadingBox", active: true);
        var spinner = Ui.Image(engine, "loadingBox spinner", loading, MenuArt.Spinner(200), 0, 0, 200, 200).Object;
        spinner.Add<RotateUIElement>().rotateSpeed = -6;
        manager.loadingBox = loading;
        // While the menu waits for its work, nothing to go back from: the back key neither closes it nor quits.
        BackStep.Add(loading, null);
    }

    /// <summary>The row of round buttons along the top, and along the bottom the leaderboard, the cloud
    /// backup and the profile, which lead a player without an account to the sign-in first.</summary>
    private static void BuildControls(Engine engine, SceneObject canvas, VornManager manager)
    {
        var controls = Ui.Rect(engine, "gameSettings", canvas, Middle, Vector2.Zero, Engine.CanvasSize, active: false);
        manager.gameSettings = controls;
        var topLeft = new Vector2(0, 1);
        var topRight = new Vector2(1, 1);

        var gear = Ui.IconButton(engine, "ToggleMenu", controls, topLeft, new Vector2(110, -110), 150, ButtonColor.Blue, MenuArt.GearIcon(90),
            () => manager.closeGear.ToggleMenu());
        var gearIcon = gear.Find("ToggleMenu icon")!;
        var rect = gearIcon.Require<LayoutRect>();
        gearIcon.Add<Animator>().AddClip("Rotate", 0.45f, t => rect.Rotation = -180 * Ease(t));
        manager.animCloseGear = gearIcon.Add<AnimationTools>();

        Ui.IconButton(engine, "OpenLanguageMenu", controls, topLeft, new Vector2(280, -110), 150, ButtonColor.Green, MenuArt.GlobeIcon(90),
            manager.OpenLanguageMenu);
        MenuCard.AddButtons(engine, controls, () => manager.dataScript?.GetGameLanguage() ?? 1);
        Ui.IconButton(engine, "OpenShareBox", controls, topRight, new Vector2(-110, -110), 150, ButtonColor.Orange, MenuArt.ShareIcon(90),
            manager.OpenShareBox);
        manager.vornAdBell = Ui.IconButton(engine, "RevealVornAd", controls, topRight, new Vector2(-280, -110), 150, ButtonColor.Red,
            MenuArt.BellIcon(90), manager.RevealVornAd, active: false);

        Ui.IconButton(engine, "LeaderboardOpen(Survival)", controls, new Vector2(0, 0), new Vector2(110, 110), 150, ButtonColor.Orange,
            MenuArt.StarRow(1, 90), () => manager.LeaderboardOpen(BoardNames.Survival));
        Ui.IconButton(engine, "OpenCloudMenu", controls, new Vector2(0.5f, 0), new Vector2(0, 110), 150, ButtonColor.Blue,
            MenuArt.Cloud(false, 90), manager.OpenCloudMenu);
        Ui.IconButton(engine, "ProfileBoxOpen", controls, new Vector2(1, 0), new Vector2(-110, 110), 150, ButtonColor.Green,
            Art.MonkeyIcon(false, 90), manager.ProfileBoxOpen);
    }

    /// <summary>The gear panel: a card with a title ribbon like every other box, the speaker and the music
    /// switch, the volumes and the accessibility rows, over a dimmed menu; its close button or a tap on the
    /// dimmed menu closes it.</summary>
    private static void BuildGearPanel(Engine engine, SceneObject canvas, VornManager manager, AudioSource clicks)
    {
        var black = Ui.Cover(engine, canvas, "blackScreen", active: false);
        const int w = 660, h = 940;
        var panel = Ui.Rect(engine, "closeGear", canvas, Middle, new Vector2(0, -20), new Vector2(w, h), active: false);
        panel.Add<ScreenImage>().Sprite = MenuArt.Card(w, h);
        var settings = panel.Add<SettingsMenu>();
        settings.blackScreen = black;
        settings.audioSource = clicks;
        settings.gearbuttonPressSound = MenuSounds.Gear;
        black.Require<Button>().OnClick = settings.ToggleMenu;
        manager.closeGear = settings;

        var rect = panel.Require<LayoutRect>();
        var tools = panel.Add<AnimationTools>();
        var animator = panel.Add<Animator>();
        animator.AddClip("Open", 0.15f, t => rect.Scale = 0.85f + 0.15f * Ease(t));
        animator.AddClip("Close", 0.18f, t => rect.Scale = 1 - 0.25f * t, () =>
        {
            tools.DeactivateSelf();
            rect.Scale = 1;
        });

        // Narrower than the card, so that the close button in its corner stands beside the ribbon's tail, not on it.
        const int ribbon = w - 220;
        Ui.Image(engine, "closeGear ribbon", panel, MenuArt.Ribbon(ribbon, 170), 0, h / 2f - 20, ribbon, 170);
        var title = Ui.Text(engine, "closeGear title", panel, "", 0, h / 2f - 5, ribbon - 140, 110, 60, Rgba.White, outline: 4);
        var words = title.Object.Add<Tavizo.Preferences.LanguageLabel>();
        words.text = title;
        words.words = ["Settings", "设置", "設定"];
        words.language = () => manager.dataScript?.GetGameLanguage() ?? 1;

        VolumeRows.Build(engine, panel, 35);
        AccessibilityRows.Build(engine, panel, -200, () => manager.dataScript?.GetGameLanguage() ?? 1);
        var speakerFace = Ui.Centered(engine, "Speaker", panel, -130, 230, 150, 150);
        speakerFace.Add<ScreenImage>().Sprite = MenuArt.RoundFace(150, Rgba.Hex("#2f8fd8"));
        var speaker = Ui.Image(engine, "Speaker icon", speakerFace, MenuArt.SpeakerIcon(true, 96), 0, 0, 96, 96);
        var toggle = Ui.Switch(engine, "audioToggle", panel, 110, 230, 220, 110);
        var drawSwitch = toggle.Show;
        toggle.Show = on =>
        {
            drawSwitch?.Invoke(on);
            speaker.Sprite = MenuArt.SpeakerIcon(on, 96);
        };
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged = manager.GameAudioSwitch;
        manager.audioToggle = toggle;

        var close = Ui.Rect(engine, "closeGearPanel", panel, Middle, new Vector2(w / 2f - 45, h / 2f - 45), new Vector2(110, 110));
        close.Add<ScreenImage>().Sprite = MenuArt.RoundFace(110, Rgba.Hex("#e53935"));
        Ui.Image(engine, "closeGearPanel icon", close, MenuArt.CloseIcon(72), 0, 0, 72, 72);
        close.Add<Button>().OnClick = settings.ToggleMenu;
        // On the dimmed cover, which goes as the panel starts to close: a second back key during the
        // closing animation must not open the panel again.
        BackStep.Add(black, close.Require<Button>());
    }

    /// <summary>The language menu: one row per language with its flag, its own name and a marker, and OK.</summary>
    private static void BuildLanguageMenu(Engine engine, SceneObject canvas, VornManager manager)
    {
        var fields = manager.languageFields;
        var box = Ui.Cover(engine, canvas, "languageMenu", active: false);
        fields.languageMenu = box;
        var card = Ui.Image(engine, "languageMenu card", box, MenuArt.Card(860, 1080), 0, 0, 860, 1080).Object;
        Ui.Image(engine, "languageMenu ribbon", card, MenuArt.Ribbon(700, 170), 0, 520, 700, 170);
        fields.langMenuTitle = Ui.Text(engine, "langMenuTitle", card, "", 0, 535, 520, 110, 62, Rgba.White, outline: 4);
        fields.choiceNormal = MenuArt.ChoiceMarker(false, 90);
        fields.choiceSelect = MenuArt.ChoiceMarker(true, 90);

        string[] names = { "English", "中文", "日本語" };
        for (int id = 1; id <= names.Length; id++)
        {
            int langID = id;
            var row = Ui.Centered(engine, $"LanguageSwitch({id})", card, 0, 290 - (id - 1) * 200, 700, 170);
            row.Add<ScreenImage>().Sprite = Art.ButtonFace(ButtonColor.Blue, 700, 170);
            row.Add<Button>().OnClick = () => manager.LanguageSwitch(langID);
            Ui.Image(engine, $"LanguageSwitch({id}) flag", row, MenuArt.Flag(id, 150, 100), -230, 4, 150, 100);
            Ui.Text(engine, $"LanguageSwitch({id}) name", row, names[id - 1], 30, 4, 320, 120, 60, Rgba.White, outline: 3);
            fields.langChoice.Add(Ui.Image(engine, $"langChoice[{id - 1}]", row, fields.choiceNormal, 250, 4, 90, 90));
        }

        var ok = Ui.Button(engine, "MenuLocalization(true)", card, ButtonColor.Green, 0, -380, 420, 150, "", () => manager.MenuLocalization(true));
        fields.langButtonTxt = Ui.Text(engine, "langButtonTxt", ok, "", 0, 4, 380, 150, 64, Rgba.White, outline: 3);
        BackStep.Add(box, ok.Require<Button>());
    }

    /// <summary>The promotional ad panel: the picture, which opens the promoted page, and a close button.</summary>
    private static SceneObject PromotionPanel(Engine engine, SceneObject place)
    {
        var panel = Ui.Cover(engine, place, "vornInGameAd", active: true);
        var refs = panel.Add<AdReferences>();
        // The promotional pictures are 1024 × 512: the frame keeps their shape.
        var card = Ui.Image(engine, "vornInGameAd card", panel, MenuArt.Card(980, 560), 0, 0, 980, 560).Object;
        var picture = Ui.Image(engine, "adShow", card, null, 0, 0, 880, 440, Rgba.White);
        refs.adPhotoPlace = picture;
        refs.adShow = picture.Object.Add<Button>();
        var close = Ui.Rect(engine, "adExit", card, Middle, new Vector2(450, 240), new Vector2(130, 130));
        close.Add<ScreenImage>().Sprite = MenuArt.RoundFace(130, Rgba.Hex("#e53935"));
        Ui.Image(engine, "adExit icon", close, MenuArt.CloseIcon(86), 0, 0, 86, 86);
        refs.adExit = close.Add<Button>();
        BackStep.Add(panel, refs.adExit);
        return panel;
    }

    private static float Ease(float t) => 1 - (1 - t) * (1 - t);
}
