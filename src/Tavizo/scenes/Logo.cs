using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>The game's logo, the name on its ribbon, at the top of the boot screen and of the menu
/// alike, so that the one screen hands over to the other without the title changing.</summary>
public static class Logo
{
    public static void Build(Engine engine, SceneObject parent)
    {
        Ui.Image(engine, "Logo ribbon", parent, MenuArt.Ribbon(900, 260), 0, 560, 900, 260);
        Ui.Text(engine, "Logo", parent, "Tavizo", 0, 590, 700, 170, 150, Rgba.White, outline: 7).FollowsTextSize = false;
    }
}
