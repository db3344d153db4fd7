using System.Numerics;
using Raylib_cs;
using Tavizo.Desktop.Text;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Draws a frame's draw list at the window's own resolution: a camera scales canvas pixels to window
/// pixels, and a scissor keeps everything inside the letterboxed canvas.
/// </summary>
public sealed class Renderer : IDisposable
{
    // A pressed button shrinks a little and darkens, as a finger press would show it.
    private const float PressedScale = 0.94f;
    private const float PressedShade = 0.8f;

    private readonly TextureCache textures = new();
    private readonly TextRenderer text = new();
    private readonly TextInputDrawer inputs;

    public Renderer() => inputs = new TextInputDrawer(text);

    public static readonly Color BarColor = Color.Black;
    public static readonly Color CanvasColor = new(24, 28, 36, 255);

    /// <summary>Loads what this frame needs (font glyphs). Call before BeginDrawing.</summary>
    public void Prepare(DrawList list)
    {
        inputs.Prepare(list);
        text.Prepare(list);
    }

    /// <summary>The width of a line of typed text at a size, both in canvas pixels.</summary>
    public float MeasureText(string line, float size) => text.Measure(line, size);

    /// <summary>Draws the frame into the current target, whose size is given.</summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight)
    {
        var box = Letterbox.Fit(targetWidth, targetHeight);
        Raylib.ClearBackground(BarColor);
        if (box.Scale <= 0) return;

        int sx = (int)MathF.Round(box.OffsetX), sy = (int)MathF.Round(box.OffsetY);
        int sw = (int)MathF.Round(box.Width), sh = (int)MathF.Round(box.Height);
        Raylib.DrawRectangle(sx, sy, sw, sh, CanvasColor);
        // The world goes on beyond the canvas to the window's sides, where a scene has scenery there;
        // the screen elements stay on the canvas.
        Raylib.BeginScissorMode(0, sy, targetWidth, sh);
        inputs.Begin(box, sx, sy, sw, sh);
        var camera = new Camera2D { Offset = new Vector2(box.OffsetX, box.OffsetY), Target = Vector2.Zero, Rotation = 0, Zoom = box.Scale };
        Raylib.BeginMode2D(camera);

        foreach (var w in list.World) DrawWorld(w);
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(sx, sy, sw, sh);
        foreach (var s in list.Screen) DrawScreen(s);

        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    public void EndFrame() => textures.EndFrame();

    private void DrawWorld(in WorldDraw w)
    {
        var texture = textures.Get(w.Sprite);
        var centre = Letterbox.WorldToCanvas(w.Position);
        float width = MathF.Abs(w.Size.X) * Letterbox.PixelsPerUnit, height = MathF.Abs(w.Size.Y) * Letterbox.PixelsPerUnit;
        // A negative source size mirrors the picture; raylib turns clockwise on a y-down screen.
        var source = new Rectangle(0, 0, texture.Width * MathF.Sign(w.Size.X == 0 ? 1 : w.Size.X), texture.Height * MathF.Sign(w.Size.Y == 0 ? 1 : w.Size.Y));
        var dest = new Rectangle(centre.X, centre.Y, width, height);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(width / 2, height / 2), -w.Rotation, ToColor(w.Color, 1));
    }

    private void DrawScreen(in ScreenDraw s)
    {
        float scale = s.Pressed ? PressedScale : 1f, shade = s.Pressed ? PressedShade : 1f;
        var r = s.Rect;
        if (s.Image is { } image)
        {
            float w = r.Width * scale, h = r.Height * scale;
            var dest = new Rectangle(r.X + r.Width / 2, r.Y + r.Height / 2, w, h);
            var origin = new Vector2(w / 2, h / 2);
            var color = ToColor(image.Color, shade);
            if (image.Sprite is { } sprite)
            {
                var texture = textures.Get(sprite);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), dest, origin, -s.Rotation, color);
            }
            else Raylib.DrawRectanglePro(dest, origin, -s.Rotation, color);
        }
        else if (s.Text is { } t)
        {
            var shrunk = s with { Rect = new CanvasRect(r.X + r.Width * (1 - scale) / 2, r.Y + r.Height * (1 - scale) / 2, r.Width * scale, r.Height * scale) };
            text.Draw(shrunk, t, scale, shade);
        }
        else if (s.Input is { } input) inputs.Draw(input);
    }

    public static Color ToColor(Rgba c, float shade)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.R * shade), B(c.G * shade), B(c.B * shade), B(c.A));
    }

    public void Dispose()
    {
        textures.Dispose();
        text.Dispose();
    }
}
