using System.Numerics;
using Raylib_cs;
using Tavizo.Desktop.Rendering;
using Tavizo.Platform;

namespace Tavizo.Desktop.Text;

/// <summary>
/// Outlined texts drawn once, outline and letters together, into a picture of their own at the window's
/// pixels, and then laid down as one quad a frame: an outline is many shifted copies of the letters, and
/// drawing them all every frame costs many times what the text itself does. The picture holds
/// premultiplied colour, so laying it over the frame gives the pixels the copies would have given.
/// </summary>
public sealed class TextImages : IDisposable
{
    /// <summary>Pictures not drawn for this many frames are let go.</summary>
    private const int KeepFrames = 120;
    private const int Limit = 256;
    private const int MaxSide = 4096;

    private readonly record struct Key(DrawKey Draw, Letterbox Box);

    private sealed record Entry(RenderTexture2D Target, int X, int Y)
    {
        public long LastUsed;
    }

    private readonly TextRenderer text;
    private readonly Dictionary<Key, Entry> entries = new();
    private HashSet<Key> seen = new(), seenNow = new();
    private long frame;

    public TextImages(TextRenderer text) => this.text = text;

    public int Count => entries.Count;

    /// <summary>Makes pictures for this frame's outlined texts that the last frame drew the same. Call outside any drawing.</summary>
    public void Prepare(DrawList list, Letterbox box)
    {
        frame++;
        seenNow.Clear();
        if (box.Scale > 0)
            foreach (var d in list.Screen)
            {
                if (d.Text is not { } t || !Outlined(t)) continue;
                var key = new Key(DrawKey.Of(d), box);
                seenNow.Add(key);
                if (entries.TryGetValue(key, out var entry)) entry.LastUsed = frame;
                // A text seen once may be moving or counting; only one that stays is worth a picture.
                else if (seen.Contains(key) && entries.Count < Limit && Make(d, t, box) is { } made) entries[key] = made;
            }
        (seen, seenNow) = (seenNow, seen);
        if (frame % 60 == 0) Evict();
    }

    /// <summary>Draws the text from its picture, in the current canvas camera; false when there is none.</summary>
    public bool TryDraw(in ScreenDraw d, Letterbox box)
    {
        if (d.Text is not { } t || !Outlined(t) || !entries.TryGetValue(new Key(DrawKey.Of(d), box), out var entry)) return false;
        var texture = entry.Target.Texture;
        var dest = new Rectangle((entry.X - box.OffsetX) / box.Scale, (entry.Y - box.OffsetY) / box.Scale, texture.Width / box.Scale, texture.Height / box.Scale);
        Blending.Premultiplied();
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height), dest, Vector2.Zero, 0, Color.White);
        Blending.Normal();
        return true;
    }

    private static bool Outlined(ScreenText t) => t.OutlineWidth > 0 && t.OutlineColor.A > 0;

    private Entry? Make(in ScreenDraw d, ScreenText t, Letterbox box)
    {
        var (shrunk, scale, shade) = Renderer.AsPressed(d);
        var bounds = text.Bounds(shrunk, t, scale);
        var min = box.CanvasToWindow(new Vector2(bounds.X, bounds.Y));
        var max = box.CanvasToWindow(new Vector2(bounds.X + bounds.Width, bounds.Y + bounds.Height));
        int x = (int)MathF.Floor(min.X) - 1, y = (int)MathF.Floor(min.Y) - 1;
        int w = (int)MathF.Ceiling(max.X) + 1 - x, h = (int)MathF.Ceiling(max.Y) + 1 - y;
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide) return null;

        var target = ColourTarget.Load(w, h);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        var camera = new Camera2D { Offset = new Vector2(box.OffsetX - x, box.OffsetY - y), Zoom = box.Scale };
        Raylib.BeginMode2D(camera);
        Blending.BeginPicture();
        text.Draw(shrunk, t, scale, shade);
        Blending.EndPicture();
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        return new Entry(target, x, y) { LastUsed = frame };
    }

    private void Evict()
    {
        foreach (var (key, entry) in entries.ToArray())
            if (frame - entry.LastUsed > KeepFrames)
            {
                Raylib.UnloadRenderTexture(entry.Target);
                entries.Remove(key);
            }
    }

    public void Dispose()
    {
        foreach (var entry in entries.Values) Raylib.UnloadRenderTexture(entry.Target);
        entries.Clear();
    }
}
