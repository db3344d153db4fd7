using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// Scenery for the sides of a wide window in the scenes drawn on the canvas alone (boot, menu, map):
/// a world picture the canvas's size, hidden under the canvas's own background, whose copies carry it
/// on to the window's edges, a shade darker so that the canvas stays the place to look, and darker
/// still while a box dims the canvas.
/// </summary>
public static class WideBackdrop
{
    private static readonly Rgba Beside = new(0.86f, 0.88f, 0.9f);

    public static void Add(Engine engine, Sprite picture)
    {
        var o = engine.Create("Wide backdrop");
        var r = o.Add<SpriteRenderer>();
        r.Sprite = picture;
        r.Order = -1000;
        r.Color = Beside;
        o.Add<SideShade>().lit = Beside;
        o.Add<SceneryBeyond>().hiddenSource = true;
    }
}
