using System.Numerics;

namespace Tavizo.Platform;

/// <summary>
/// What a host draws this frame, in order: the world's sprites (by order, then creation), then the
/// screen elements in hierarchy order, parents under children. Hosts know no game rule; they draw this.
/// </summary>
public sealed class DrawList
{
    private readonly List<(int Order, long Seq, WorldDraw Draw)> world = new();
    public List<ScreenDraw> Screen { get; } = new();
    public List<WorldDraw> World { get; } = new();

    public void Collect(Engine engine)
    {
        world.Clear();
        World.Clear();
        Screen.Clear();
        foreach (var root in engine.Roots)
            Walk(root, engine);
        world.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        foreach (var w in world) World.Add(w.Draw);
    }

    private void Walk(SceneObject o, Engine engine)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var rect = o.Get<LayoutRect>();
        if (rect != null)
        {
            var r = rect.CanvasRect;
            var button = o.Get<Button>();
            bool pressed = button != null && engine.Frame - button.PressedFrame < 8;
            var image = o.Get<ScreenImage>();
            if (image is { Enabled: true }) Screen.Add(new ScreenDraw(r, rect.Rotation, image, null, rect.WorldScale, pressed));
            if (o.Get<TextInput>() is { } input) Screen.Add(new ScreenDraw(r, 0, null, null, rect.WorldScale, false, input));
            var text = o.Get<ScreenText>();
            if (text is { Enabled: true } && text.Value.Length > 0) Screen.Add(new ScreenDraw(r, 0, null, text, rect.WorldScale, pressed));
        }
        foreach (var c in o.Components)
        {
            if (c is SpriteRenderer { Enabled: true, Sprite: not null } sr)
            {
                var p = o.Position;
                var s = o.WorldScale;
                var size = new Vector2(sr.Sprite.Size.X * s.X, sr.Sprite.Size.Y * s.Y);
                // Shift so the sprite's pivot sits on the object's position.
                var off = new Vector2((0.5f - sr.Sprite.Pivot.X) * size.X, (0.5f - sr.Sprite.Pivot.Y) * size.Y);
                float rot = o.WorldRotation;
                if (rot != 0)
                {
                    var (sn, cs) = Turn.SinCos(rot);
                    off = new Vector2(off.X * cs - off.Y * sn, off.X * sn + off.Y * cs);
                }
                world.Add((sr.Order, o.Sequence, new WorldDraw(sr.Sprite, new Vector2(p.X, p.Y) + off, size, rot, sr.Color)));
            }
        }
        foreach (var child in o.Children)
            Walk(child, engine);
    }

    /// <summary>The topmost pressable button under a canvas point, or null.</summary>
    public static Button? ButtonAt(Engine engine, float x, float y) => TopmostAt(Pressable(engine), x, y);

    /// <summary>The button with the object name that a click could reach: visible, active, and not
    /// covered at its centre by a box or button drawn over it. Null when there is none.</summary>
    public static Button? ButtonNamed(Engine engine, string name)
    {
        var pressable = Pressable(engine);
        foreach (var (o, b) in pressable)
            if (o.Name == name && Reachable(pressable, o, b)) return b;
        return null;
    }

    /// <summary>The first of <paramref name="names"/> whose button a click could reach, in the order given, or
    /// null: one look over the screen for several buttons.</summary>
    public static string? FirstButtonNamed(Engine engine, ReadOnlySpan<string> names)
    {
        var pressable = Pressable(engine);
        foreach (var name in names)
            foreach (var (o, b) in pressable)
                if (o.Name == name && Reachable(pressable, o, b)) return name;
        return null;
    }

    /// <summary>The button is visible, active and not covered at its centre by a box or button drawn over it.</summary>
    public static bool Reachable(Engine engine, Button button) =>
        button.CanPress && Reachable(Pressable(engine), button.Object, button);

    /// <summary>Names of all the buttons a click could reach, in hierarchy order.</summary>
    public static List<string> ButtonNames(Engine engine)
    {
        var pressable = Pressable(engine);
        return pressable.Where(p => Reachable(pressable, p.Object, p.Button)).Select(p => p.Object.Name).ToList();
    }

    /// <summary>The buttons a click could reach that do something (a cover only swallows clicks), in
    /// hierarchy order: what the keyboard's focus may rest on.</summary>
    public static List<Button> FocusableButtons(Engine engine)
    {
        var pressable = Pressable(engine);
        return pressable.Where(p => p.Button.OnClick != null && p.Object.Get<LayoutRect>() is { } rect && !CoversTheCanvas(rect.CanvasRect)
                                    && Reachable(pressable, p.Object, p.Button))
            .Select(p => p.Button).ToList();
    }

    /// <summary>A dimmed layer over the whole screen, which closes its box when clicked beside it.</summary>
    private static bool CoversTheCanvas(CanvasRect r) => r.Width >= Engine.CanvasSize.X && r.Height >= Engine.CanvasSize.Y;

    /// <summary>Every visible, active button, in hierarchy order: later ones are drawn on top. The list is
    /// the thread's own, filled again at each call (a bot or a replay looks for a button at every press),
    /// so it is read before the next.</summary>
    private static List<(SceneObject Object, Button Button)> Pressable(Engine engine)
    {
        var found = pressable ??= new List<(SceneObject, Button)>();
        found.Clear();
        foreach (var root in engine.Roots) CollectPressable(root, found);
        return found;
    }

    [ThreadStatic] private static List<(SceneObject Object, Button Button)>? pressable;

    /// <summary>The object's buttons and its descendants', parents first; below an object that is switched
    /// off or destroyed no button is active, so the walk goes no further there.</summary>
    private static void CollectPressable(SceneObject o, List<(SceneObject Object, Button Button)> found)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        if (o.Get<Button>() is { Interactable: true } b) found.Add((o, b));
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CollectPressable(children[i], found);
    }

    private static Button? TopmostAt(List<(SceneObject Object, Button Button)> pressable, float x, float y)
    {
        Button? hit = null;
        foreach (var (o, b) in pressable)
            if (o.Get<LayoutRect>() is { } rect && rect.CanvasRect.Contains(x, y)) hit = b;
        return hit;
    }

    private static bool Reachable(List<(SceneObject Object, Button Button)> pressable, SceneObject o, Button b)
    {
        if (o.Get<LayoutRect>() is not { } rect) return true;
        var r = rect.CanvasRect;
        return TopmostAt(pressable, r.X + r.Width / 2, r.Y + r.Height / 2) == b;
    }
}
