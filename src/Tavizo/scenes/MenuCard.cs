using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>A panel of the desktop's own over the menu: a root made last (so drawn over all), its dimmed
/// cover, the card and its ribbon with the title. The panels that open from the menu's top row use it.</summary>
public static class MenuCard
{
    /// <summary>The buttons of the statistics and the controls in the menu's top row, after the gear and the globe.</summary>
    public static void AddButtons(Engine engine, SceneObject controls, Func<int> language)
    {
        var topLeft = new Vector2(0, 1);
        Ui.IconButton(engine, "OpenStatistics", controls, topLeft, new Vector2(450, -110), 150, ButtonColor.Red, SignArt.Chart(90),
            () => StatisticsLayout.Open(engine, Statistics.StatisticsTexts.For(language())));
        Ui.IconButton(engine, "OpenControls", controls, topLeft, new Vector2(620, -110), 150, ButtonColor.Orange, SignArt.Keyboard(90),
            () => ControlsLayout.Open(engine, Preferences.ControlsTexts.For(language())));
    }

    /// <summary>The root (destroy it to close) and the card to put the panel's rows on.</summary>
    public static (SceneObject Root, SceneObject Card) Open(Engine engine, string name, string title, float w, float h)
    {
        var root = Ui.Rect(engine, name + "Panel", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize);
        Ui.Cover(engine, root, name + "Cover");
        var card = Ui.Image(engine, name + "Card", root, MenuArt.Card((int)w, (int)h), 0, 0, w, h).Object;
        Ui.Image(engine, name + "Title ribbon", card, MenuArt.Ribbon(700, 170), 0, h / 2 - 20, 700, 170);
        Ui.Text(engine, name + "Title", card, title, 0, h / 2 - 5, 520, 110, 62, Rgba.White, outline: 4);
        return (root, card);
    }

    /// <summary>The cover's click and the card's close button: what closes the panel.</summary>
    public static void Closes(Engine engine, SceneObject root, SceneObject card, string name, Action close)
    {
        root.Find(name + "Cover")!.Require<Button>().OnClick = close;
        var button = Ui.IconButton(engine, "Close" + name, card, new Vector2(1, 1), new Vector2(-40, -40), 110, ButtonColor.Red, MenuArt.CloseIcon(60), close);
        BackStep.Add(root, button.Require<Button>());
    }
}
