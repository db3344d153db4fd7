using System.Numerics;
using Tavizo.Content;
using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The boot scene: the splash screen, the place for the boot screen of the player's
/// language, the boot's language menu (never shown at boot) and the boot controller.</summary>
public static class BootScene
{
    public static readonly string[] LanguageNames = { "English", "中文", "日本語" };

    public static void Build(Engine engine)
    {
        var canvas = Ui.Rect(engine, "BootCanvas", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        Ui.Image(engine, "Boot background", canvas, MenuArt.MenuBackground, 0, 0, 1080, 1920);
        WideBackdrop.Add(engine, MenuArt.MenuBeyond);
        Splash(engine, canvas);

        var place = Ui.Centered(engine, "menuPlace", canvas, 0, 0, Engine.CanvasSize.X, Engine.CanvasSize.Y);

        var controllerObject = engine.Create("VornInitializer");
        controllerObject.Add<AudioSource>();
        var controller = controllerObject.Add<VornInitializer>();
        controller.errorSound = BootSounds.ErrorChime;
        controller.languages = LanguageMenu(engine, canvas, controller);
        controller.languages.menuPlace = place.Require<LayoutRect>();
        controller.languages.langPrefabs = BootTemplates.All();
    }

    /// <summary>The pictures under the boot screen: a pile of zabos, with two monkeys eyeing it from the
    /// trees. Every text is the language template's.</summary>
    private static void Splash(Engine engine, SceneObject canvas)
    {
        var splash = Ui.Centered(engine, "Splash", canvas, 0, 0, 1080, 1920);
        foreach (var (x, y) in new[] { (-95f, 0f), (95f, 0f), (0f, 150f) })
            Ui.Image(engine, "Splash zabo", splash, Art.ZaboIcon(200), x, y, 200, 200);
        Ui.Image(engine, "Splash monkey", splash, Art.MonkeyIcon(false, 230), -330, -230, 230, 230);
        Ui.Image(engine, "Splash black monkey", splash, Art.MonkeyIcon(true, 190), 340, -260, 190, 190);
    }

    /// <summary>The language menu: one button per language with its marker, and OK. The boot hides it
    /// when it places its screen and never shows it again; it is here so that both controllers keep
    /// the same language fields.</summary>
    private static LanguageMenu LanguageMenu(Engine engine, SceneObject canvas, VornInitializer controller)
    {
        var menu = new LanguageMenu
        {
            choiceNormal = MenuArt.RoundFace(60, Rgba.Hex("#d9c7a8")),
            choiceSelect = MenuArt.RoundFace(60, Palette.Leaf),
        };
        var box = Ui.Centered(engine, "languageMenu", canvas, 0, 0, 800, 860, active: false);
        box.Add<ScreenImage>().Sprite = Art.Panel(800, 860);
        var (title, ok) = Frontend.LanguageMenu.Texts(1);
        menu.langMenuTitle = Ui.Text(engine, "langMenuTitle", box, title, 0, 330, 600, 110, 68);
        for (int id = 1; id <= LanguageNames.Length; id++)
        {
            int langID = id;
            float y = 180 - (id - 1) * 170;
            Ui.Button(engine, $"LanguageSwitch({id})", box, ButtonColor.Blue, 40, y, 520, 130, LanguageNames[id - 1],
                () => controller.LanguageSwitch(langID));
            menu.langChoice.Add(Ui.Image(engine, $"langChoice {id}", box, menu.choiceNormal, -290, y, 60, 60));
        }
        var okButton = Ui.Button(engine, "languageOK", box, ButtonColor.Green, 0, -330, 360, 130, ok, () => box.SetActive(false));
        menu.langButtonTxt = okButton.Find("languageOK label")!.Require<ScreenText>();
        menu.languageMenu = box;
        return menu;
    }
}
