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
    private readonly TextImages textImages;
    private readonly TextInputDrawer inputs;
    private readonly StillPicture backdrop = new(top: false);
    // Laying a picture over the whole window costs about what a dozen small draws do.
    private readonly StillPicture overlay = new(top: true, fewest: 16);
    private readonly StillComposite composite = new();
    private readonly List<PixelBox> moving = new();
    private readonly List<DrawKey> keys = new();
    private DrawList? prepared;
    private int preparedWidth, preparedHeight;
    // Draws before the last opaque picture that fills the canvas cannot be seen and are skipped.
    private int firstSeen;
    private bool canvasHidden;
    // The window the frame is drawn for, as last prepared: what lies wholly beyond it is not drawn.
    private Letterbox sight;
    // What the still pictures draw into themselves when they change: made once, not a closure a frame.
    private readonly Action<int> paintBackdrop, paintOverlay;
    private DrawList? painting;
    private Letterbox paintingBox;

    public static readonly Color BarColor = Color.Black;
    public static readonly Color CanvasColor = new(24, 28, 36, 255);

    public Renderer()
    {
        textImages = new TextImages(text);
        inputs = new TextInputDrawer(text);
        paintBackdrop = n => Paint(painting!, paintingBox, firstSeen, firstSeen + n, fromCanvas: true);
        paintOverlay = n =>
        {
            int count = painting!.World.Count + painting.Screen.Count;
            Paint(painting, paintingBox, count - n, count, fromCanvas: false);
        };
    }

    /// <summary>Every draw of the list drawn each frame as it is, without the still backdrop, the pictures
    /// of outlined texts or the skipping of hidden draws: the plain drawing the others must look like.</summary>
    public bool Direct { get; set; }

    /// <summary>The textures of the sprites, made as they are first drawn.</summary>
    public TextureCache Textures => textures;

    /// <summary>Loads what this frame needs (font glyphs, text pictures, the backdrop) for a target of the
    /// window's size. Call before BeginDrawing.</summary>
    public void Prepare(DrawList list)
    {
        inputs.Prepare(list);
        text.Prepare(list);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var box = Letterbox.Fit(width, height);
        sight = box;
        prepared = null;
        bool skipping = !Direct && box.Scale > 0;
        if (skipping) FindHidden(list, box);
        else firstSeen = 0;
        // Uploads (and paints, if need be) this frame's new pictures now rather than in the middle of a batch.
        // Neither a picture hidden under one that fills the canvas nor a world picture wholly beyond the
        // window (the scenery for a wide one, in a narrow one) is painted or drawn.
        for (int i = firstSeen; i < list.World.Count; i++)
        {
            var w = list.World[i];
            if (box.Shows(w.Position, w.Size, w.Rotation)) textures.Get(w.Sprite);
        }
        for (int i = Math.Max(0, firstSeen - list.World.Count); i < list.Screen.Count; i++)
            if (list.Screen[i].Image?.Sprite is { } sprite) textures.Get(sprite);
        if (!skipping) return;
        keys.Clear();
        for (int i = firstSeen, n = list.World.Count + list.Screen.Count; i < n; i++)
            keys.Add(i < list.World.Count ? DrawKey.Of(list.World[i]) : DrawKey.Of(list.Screen[i - list.World.Count]));
        textImages.Prepare(list, box);
        (painting, paintingBox) = (list, box);
        backdrop.Prepare(keys, keys.Count, width, height, paintBackdrop);
        // What the backdrop holds does not go over again; what lies between the two is drawn each frame.
        overlay.Prepare(keys, keys.Count - backdrop.Holds - 1, width, height, paintOverlay);
        composite.Prepare(backdrop, overlay, MovingBoxes(list, box, width), width, height);
        painting = null;
        (prepared, preparedWidth, preparedHeight) = (list, width, height);
    }

    /// <summary>The width of a line of typed text at a size, both in canvas pixels.</summary>
    public float MeasureText(string line, float size) => text.Measure(line, size);

    /// <summary>Draws the frame into the current target, whose size is given.</summary>
    public void Draw(DrawList list, int targetWidth, int targetHeight)
    {
        var box = Letterbox.Fit(targetWidth, targetHeight);
        sight = box;
        int count = list.World.Count + list.Screen.Count;
        bool ready = !Direct && ReferenceEquals(prepared, list) && preparedWidth == targetWidth && preparedHeight == targetHeight;
        if (!ready)
        {
            Paint(list, box, 0, count, fromCanvas: true, direct: true);
            return;
        }
        if (backdrop.Holds == 0)
        {
            Paint(list, box, firstSeen, count - overlay.Holds, fromCanvas: true);
            if (overlay.Holds > 0) overlay.Draw();
            return;
        }
        if (composite.Active)
        {
            // What moves lies inside the regions: the two pictures are laid again there, under and over it.
            composite.Draw();
            backdrop.Draw(composite.Regions);
            Paint(list, box, firstSeen + backdrop.Holds, count - overlay.Holds, fromCanvas: false);
            overlay.Draw(composite.Regions);
            return;
        }
        backdrop.Draw();
        Paint(list, box, firstSeen + backdrop.Holds, count - overlay.Holds, fromCanvas: false);
        if (overlay.Holds > 0) overlay.Draw();
    }

    /// <summary>
    /// The window pixels that each draw between the backdrop and the overlay can touch, inside the part of
    /// the window it is drawn in; null when there is no such pair of pictures this frame, or when a draw's
    /// pixels cannot be told ahead (a text input).
    /// </summary>
    private List<PixelBox>? MovingBoxes(DrawList list, Letterbox box, int width)
    {
        if (backdrop.Holds == 0 || overlay.Holds == 0) return null;
        moving.Clear();
        int worlds = list.World.Count, from = firstSeen + backdrop.Holds, to = worlds + list.Screen.Count - overlay.Holds;
        var canvas = CanvasScissor(box);
        var strip = new PixelBox(0, canvas.Y, width, canvas.Height);
        float ppu = Letterbox.PixelsPerUnit;
        for (int i = from; i < to; i++)
        {
            Vector2 centre;
            float hw, hh, rotation;
            if (i < worlds)
            {
                var w = list.World[i];
                if (!box.Shows(w.Position, w.Size, w.Rotation)) continue;
                (centre, hw, hh, rotation) = (Letterbox.WorldToCanvas(w.Position), MathF.Abs(w.Size.X) * ppu / 2, MathF.Abs(w.Size.Y) * ppu / 2, w.Rotation);
            }
            else
            {
                var s = list.Screen[i - worlds];
                var r = s.Rect;
                if (s.Input is not null) return null;
                if (s.FillsWindow)
                {
                    moving.Add(strip);
                    continue;
                }
                if (s.Text is { } t)
                {
                    var (shrunk, scale, _) = AsPressed(s);
                    r = text.Bounds(shrunk, t, scale);
                }
                (centre, hw, hh, rotation) = (new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2), r.Width / 2, r.Height / 2, s.Image is null ? 0 : s.Rotation);
            }
            if (rotation != 0) hw = hh = MathF.Sqrt(hw * hw + hh * hh);
            var min = box.CanvasToWindow(centre - new Vector2(hw, hh));
            var max = box.CanvasToWindow(centre + new Vector2(hw, hh));
            // Two pixels more on each side, for filtering and for edges drawn a little past their box.
            moving.Add(PixelBox.Around(min.X, min.Y, max.X, max.Y, 2).Intersect(i < worlds ? strip : canvas));
        }
        return moving;
    }

    private static PixelBox CanvasScissor(Letterbox box) =>
        new((int)MathF.Round(box.OffsetX), (int)MathF.Round(box.OffsetY), (int)MathF.Round(box.Width), (int)MathF.Round(box.Height));

    public void EndFrame() => textures.EndFrame();

    /// <summary>Tells the renderer another scene is shown: the pictures only the scenes before drew may go.</summary>
    public void SceneChanged() => textures.SceneChanged();

    /// <summary>Draws entries [from, to) of the list (world first, then screen) inside the canvas;
    /// <paramref name="fromCanvas"/> first clears the bars and lays the canvas colour where it shows.</summary>
    private void Paint(DrawList list, Letterbox box, int from, int to, bool fromCanvas, bool direct = false)
    {
        if (fromCanvas) Raylib.ClearBackground(BarColor);
        if (box.Scale <= 0) return;

        var canvas = CanvasScissor(box);
        var (sx, sy, sw, sh) = (canvas.X, canvas.Y, canvas.Width, canvas.Height);
        if (fromCanvas && (direct || !canvasHidden)) Raylib.DrawRectangle(sx, sy, sw, sh, CanvasColor);
        int worlds = list.World.Count;
        // The world goes on beyond the canvas to the window's sides, where a scene has scenery there;
        // the screen elements stay on the canvas.
        if (from < worlds) Raylib.BeginScissorMode(0, sy, (int)MathF.Round(box.OffsetX * 2 + box.Width), sh);
        else Raylib.BeginScissorMode(sx, sy, sw, sh);
        inputs.Begin(box, sx, sy, sw, sh);
        var camera = new Camera2D { Offset = new Vector2(box.OffsetX, box.OffsetY), Target = Vector2.Zero, Rotation = 0, Zoom = box.Scale };
        Raylib.BeginMode2D(camera);

        for (int i = from; i < to; i++)
        {
            if (i == worlds && from < worlds)
            {
                Raylib.EndScissorMode();
                Raylib.BeginScissorMode(sx, sy, sw, sh);
            }
            if (i < worlds) DrawWorld(list.World[i]);
            else DrawScreen(list.Screen[i - worlds], box, direct);
        }

        Raylib.EndMode2D();
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Finds the last draw that hides everything under it with an opaque picture: a world picture that
    /// covers the canvas and the window's sides, where the world shows too, or a screen picture that
    /// covers the canvas, when no world draw lies under it to show at the sides.
    /// </summary>
    private void FindHidden(DrawList list, Letterbox box)
    {
        firstSeen = 0;
        canvasHidden = false;
        for (int i = list.World.Count + list.Screen.Count - 1; i >= 0; i--)
        {
            if (CoveringPicture(list, i, box) is not { } sprite || !textures.IsOpaque(sprite)) continue;
            firstSeen = i;
            canvasHidden = true;
            return;
        }
    }

    /// <summary>The picture of draw i if it covers the canvas and the window's sides where the world shows
    /// there, unturned and in full colour: it hides what lies under it if it is opaque too.</summary>
    private static Sprite? CoveringPicture(DrawList list, int i, Letterbox box)
    {
        var canvas = Engine.CanvasSize;
        float side = box.OffsetX / box.Scale;
        if (i < list.World.Count)
        {
            var w = list.World[i];
            var centre = Letterbox.WorldToCanvas(w.Position);
            float hw = MathF.Abs(w.Size.X) * Letterbox.PixelsPerUnit / 2, hh = MathF.Abs(w.Size.Y) * Letterbox.PixelsPerUnit / 2;
            return w.Rotation == 0 && w.Color.A >= 1 && centre.X - hw <= -side && centre.Y - hh <= 0
                && centre.X + hw >= canvas.X + side && centre.Y + hh >= canvas.Y ? w.Sprite : null;
        }
        var s = list.Screen[i - list.World.Count];
        return (list.World.Count == 0 || side < 0.5f) && s is { Image: { Sprite: { } sprite } image, Rotation: 0, Pressed: false } && image.Color.A >= 1
            && s.Rect.X <= 0 && s.Rect.Y <= 0 && s.Rect.X + s.Rect.Width >= canvas.X && s.Rect.Y + s.Rect.Height >= canvas.Y ? sprite : null;
    }

    /// <summary>
    /// The pictures a frame of this list would upload, as far as can be told before any is painted: those
    /// the window can show, from the last one that covers the canvas on (whatever lies under it is hidden
    /// if it proves opaque, and is painted when the frame finds it is not). Pictures already uploaded are left out.
    /// </summary>
    public void PicturesShown(DrawList list, List<Sprite> into)
    {
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (box.Scale <= 0) return;
        int worlds = list.World.Count;
        for (int i = worlds + list.Screen.Count - 1; i >= 0; i--)
        {
            Sprite? sprite = i < worlds ? list.World[i].Sprite : list.Screen[i - worlds].Image?.Sprite;
            if (i < worlds && !box.Shows(list.World[i].Position, list.World[i].Size, list.World[i].Rotation)) continue;
            if (sprite != null && !textures.Has(sprite)) into.Add(sprite);
            if (CoveringPicture(list, i, box) != null) return;
        }
    }

    private void DrawWorld(in WorldDraw w)
    {
        if (!sight.Shows(w.Position, w.Size, w.Rotation)) return;
        var texture = textures.Get(w.Sprite);
        var centre = Letterbox.WorldToCanvas(w.Position);
        float width = MathF.Abs(w.Size.X) * Letterbox.PixelsPerUnit, height = MathF.Abs(w.Size.Y) * Letterbox.PixelsPerUnit;
        // A negative source size mirrors the picture; raylib turns clockwise on a y-down screen.
        var source = new Rectangle(0, 0, texture.Width * MathF.Sign(w.Size.X == 0 ? 1 : w.Size.X), texture.Height * MathF.Sign(w.Size.Y == 0 ? 1 : w.Size.Y));
        var dest = new Rectangle(centre.X, centre.Y, width, height);
        Raylib.DrawTexturePro(texture, source, dest, new Vector2(width / 2, height / 2), -w.Rotation, ToColor(w.Color, 1));
    }

    /// <summary>A pressed button's draw shrunk about its centre, with the scale and shade of the press.</summary>
    public static (ScreenDraw Shrunk, float Scale, float Shade) AsPressed(in ScreenDraw s)
    {
        if (!s.Pressed) return (s, 1f, 1f);
        var r = s.Rect;
        const float scale = PressedScale;
        var shrunk = s with { Rect = new CanvasRect(r.X + r.Width * (1 - scale) / 2, r.Y + r.Height * (1 - scale) / 2, r.Width * scale, r.Height * scale) };
        return (shrunk, scale, PressedShade);
    }

    private void DrawScreen(in ScreenDraw s, Letterbox box, bool direct)
    {
        if (s.FillsWindow)
        {
            DrawWindowLayer(s, box);
            return;
        }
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
        else if (s.Text is { } t && (direct || !textImages.TryDraw(s, box)))
        {
            var (shrunk, _, _) = AsPressed(s);
            text.Draw(shrunk, t, scale, shade);
        }
        else if (s.Input is { } input) inputs.Draw(input);
    }

    /// <summary>A plain layer over the canvas, carried on over the window's sides: the screen elements'
    /// scissor is widened to the window for it, and set back after.</summary>
    private static void DrawWindowLayer(in ScreenDraw s, Letterbox box)
    {
        var canvas = CanvasScissor(box);
        float side = box.OffsetX / box.Scale + 1;
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(0, canvas.Y, (int)MathF.Round(box.OffsetX * 2 + box.Width), canvas.Height);
        var r = s.Rect;
        Raylib.DrawRectangleRec(new Rectangle(r.X - side, r.Y, r.Width + 2 * side, r.Height), ToColor(s.Image!.Color, 1));
        Raylib.EndScissorMode();
        Raylib.BeginScissorMode(canvas.X, canvas.Y, canvas.Width, canvas.Height);
    }

    public static Color ToColor(Rgba c, float shade)
    {
        static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);
        return new Color(B(c.R * shade), B(c.G * shade), B(c.B * shade), B(c.A));
    }

    public void Dispose()
    {
        composite.Dispose();
        backdrop.Dispose();
        overlay.Dispose();
        textImages.Dispose();
        textures.Dispose();
        text.Dispose();
    }
}
