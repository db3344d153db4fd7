using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>
/// Scenery for the sides of a wide window in the scenes drawn on the canvas alone (boot, menu, map):
/// a world picture the canvas's size, hidden under the canvas's own background, whose copies carry it
/// on to the window's edges. A box's dimmed layer dims them with the canvas: the window carries a
/// plain layer over the canvas on to its edges.
/// </summary>
public static class WideBackdrop
{
    public static void Add(Engine engine, Sprite picture)
    {
        var o = engine.Create("Wide backdrop");
        var r = o.Add<SpriteRenderer>();
        r.Sprite = picture;
        r.Order = -1000;
        // The picture itself lies hidden under the canvas's own background: only its copies show.
        r.OnlyBeyond = true;
        o.Add<SceneryBeyond>();
    }
}
