using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Scenes;

/// <summary>Small builders for screen elements, so the scene data reads as a layout.</summary>
public static class Ui
{
    public static readonly Rgba Ink = Rgba.Hex("#3b2414");
    public static readonly Rgba Cream = Rgba.Hex("#fff8e7");

    /// <summary>An element with a layout rectangle: anchor in the parent, offset (y up) and size in canvas px.</summary>
    public static SceneObject Rect(Engine engine, string name, SceneObject? parent, Vector2 anchor, Vector2 position, Vector2 size, bool active = true)
    {
        var o = engine.Create(name, parent, active);
        var r = o.Add<LayoutRect>();
        r.Anchor = anchor;
        r.AnchoredPosition = position;
        r.Size = size;
        return o;
    }

    public static SceneObject Centered(Engine engine, string name, SceneObject parent, float x, float y, float w, float h, bool active = true) =>
        Rect(engine, name, parent, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(w, h), active);

    public static ScreenImage Image(Engine engine, string name, SceneObject parent, Sprite? sprite, float x, float y, float w, float h, Rgba? colour = null)
    {
        var o = Centered(engine, name, parent, x, y, w, h);
        var image = o.Add<ScreenImage>();
        image.Sprite = sprite;
        image.Color = colour ?? Rgba.White;
        return image;
    }

    public static ScreenText Text(Engine engine, string name, SceneObject parent, string value, float x, float y, float w, float h,
        float size, Rgba? colour = null, TextAlign align = TextAlign.Center, float outline = 0, Rgba? outlineColour = null)
    {
        var o = Centered(engine, name, parent, x, y, w, h);
        var t = o.Add<ScreenText>();
        t.Value = value;
        t.FontSize = size;
        t.Color = colour ?? Ink;
        t.Align = align;
        t.OutlineWidth = outline;
        t.OutlineColor = outlineColour ?? Ink;
        return t;
    }

    /// <summary>A pill-shaped button with a label; the object's name is the name scripts press it by.</summary>
    public static SceneObject Button(Engine engine, string name, SceneObject parent, ButtonColor colour, float x, float y, float w, float h,
        string label, Action onClick, float fontSize = 56, bool active = true)
    {
        var o = Centered(engine, name, parent, x, y, w, h, active);
        o.Add<ScreenImage>().Sprite = Art.ButtonFace(colour, (int)w, (int)h);
        o.Add<Platform.Button>().OnClick = onClick;
        if (label.Length > 0)
            // Inside the pill's straight part and a little into its round ends.
            Text(engine, name + " label", o, label, 0, 4, w - Math.Max(40, h * 0.6f), h, fontSize, Rgba.White, outline: 3);
        return o;
    }

    /// <summary>Gives buttons of one size, stacked or side by side, one label size: the smallest of theirs,
    /// and at any text size the one the longest label allows.</summary>
    public static void SameLabelSize(params SceneObject[] buttons) =>
        TextSizeGroup.Of(buttons.Select(b => (b.Find(b.Name + " label") ?? b.Children.First(c => c.Get<ScreenText>() != null)).Require<ScreenText>()));

    /// <summary>A round button showing an icon.</summary>
    public static SceneObject IconButton(Engine engine, string name, SceneObject parent, Vector2 anchor, Vector2 position, float diameter,
        ButtonColor colour, Sprite icon, Action onClick, bool active = true)
    {
        var o = Rect(engine, name, parent, anchor, position, new Vector2(diameter, diameter), active);
        o.Add<ScreenImage>().Sprite = Art.RoundButton(colour, (int)diameter);
        o.Add<Platform.Button>().OnClick = onClick;
        // The icon keeps its own shape inside the button: a cloud or a row of stars is wider than tall.
        float side = diameter * 0.6f, aspect = icon.Size.Y > 0 ? icon.Size.X / icon.Size.Y : 1;
        Image(engine, name + " icon", o, icon, 0, 0, aspect >= 1 ? side : side * aspect, aspect >= 1 ? side / aspect : side);
        return o;
    }

    /// <summary>An on/off switch that flips when pressed and redraws itself for its value.</summary>
    public static Toggle Switch(Engine engine, string name, SceneObject parent, float x, float y, float w = 200, float h = 100)
    {
        var o = Centered(engine, name, parent, x, y, w, h);
        var image = o.Add<ScreenImage>();
        var toggle = o.Add<Toggle>();
        toggle.Show = on => image.Sprite = Art.Switch(on, (int)w, (int)h);
        toggle.SetIsOnWithoutNotify(false);
        o.Add<Platform.Button>().OnClick = toggle.Flip;
        return toggle;
    }

    /// <summary>A dimmed layer over the whole of its parent that takes the clicks meant for what lies below.</summary>
    public static SceneObject Cover(Engine engine, SceneObject parent, string name, bool active = true)
    {
        var o = Rect(engine, name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize, active);
        o.Add<ScreenImage>().Color = Rgba.Hex("#1b141099");
        o.Add<Platform.Button>();
        return o;
    }
}
