using System.Numerics;
using Raylib_cs;
using Tavizo.Desktop.Host;
using Tavizo.Desktop.Rendering;
using Tavizo.Platform;

namespace Tavizo.Desktop.Text;

/// <summary>
/// Draws screen texts with DejaVu Sans for Latin and Arabic presentation forms and Droid Sans Fallback
/// for Chinese and Japanese, switching font within a line where the characters ask for it.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    private const float LineSpacing = 1.15f;
    private const int CacheLimit = 4096;

    private readonly FontFace regular, bold, fallback;
    private readonly Func<int, bool>[] regularFaces, boldFaces;
    private readonly Dictionary<(string, bool), List<TextRun>[]> layouts = new();
    private readonly List<(List<TextRun> Runs, Vector2 Origin, float Width, float Size, bool Numeric)> placed = new();

    public TextRenderer()
    {
        regular = new FontFace(Assets.Font("DejaVuSans.ttf"));
        bold = new FontFace(Assets.Font("DejaVuSans-Bold.ttf"));
        fallback = new FontFace(Assets.Font("DroidSansFallbackFull.ttf"));
        regularFaces = [regular.Coverage.Has, fallback.Coverage.Has];
        boldFaces = [bold.Coverage.Has, fallback.Coverage.Has];
    }

    /// <summary>Makes sure every character of this frame's texts is in a font atlas. Call before drawing begins.</summary>
    public void Prepare(DrawList list)
    {
        foreach (var d in list.Screen)
        {
            if (d.Text is not { } text) continue;
            Want(text);
            // A group's size is measured over all its texts, shown or not.
            if (text.SizeGroup is { } group)
                foreach (var m in group.Members)
                    if (m != text) Want(m);
        }
        regular.Refresh();
        bold.Refresh();
        fallback.Refresh();
    }

    private void Want(ScreenText text)
    {
        bool numeric = TextRuns.IsNumeric(text.Value);
        foreach (var line in Layout(text.Value, numeric))
            foreach (var run in line)
                Face(run.Face, numeric).Want(run.Text);
    }

    /// <summary>The player's text size, 1 as the layouts were drawn.</summary>
    public static float TextScale { get; set; } = 1f;

    /// <summary>
    /// How much larger or smaller a text is drawn than its own size: larger up to <paramref name="most"/>
    /// (the player's text size) as far as its box still holds it, and smaller where it would not fit the
    /// box's width even at its own size (a long translation), down to <see cref="LeastFit"/>. The box's
    /// height only limits the growth: a line may stand a little over a low box, as the layouts draw it.
    /// </summary>
    private float Fit(List<TextRun>[] lines, bool numeric, float size, Tavizo.Platform.CanvasRect box, float most)
    {
        float widest = 0;
        foreach (var line in lines) widest = MathF.Max(widest, Width(line, numeric, size));
        return Fit(widest, lines.Length, size, box, most);
    }

    private static float Fit(float widest, int lineCount, float size, Tavizo.Platform.CanvasRect box, float most)
    {
        float tall = ((lineCount - 1) * LineSpacing + 1) * size;
        float across = widest > 0 ? box.Width / widest : most, down = tall > 0 ? MathF.Max(1f, box.Height * 1.15f / tall) : most;
        return Math.Clamp(MathF.Min(MathF.Min(across, down), most), LeastFit, most);
    }

    private float Width(List<TextRun> line, bool numeric, float size)
    {
        float width = 0;
        foreach (var run in line) width += Raylib.MeasureTextEx(Face(run.Face, numeric).Font, run.Text, RunSize(run, size), 0).X;
        return width;
    }

    /// <summary>The most a text is shrunk to fit its box's width.</summary>
    private const float LeastFit = 0.6f;

    /// <summary>The size, in canvas pixels, every text of a group is drawn at: the smallest that each
    /// member's own box allows, where a member that would not fit even at its own size shrinks them all.</summary>
    private float GroupSize(Tavizo.Platform.TextSizeGroup group)
    {
        float size = float.MaxValue;
        foreach (var m in group.Members)
        {
            if (m.Object.Get<Tavizo.Platform.LayoutRect>() is not { } rect) continue;
            bool numeric = TextRuns.IsNumeric(m.Value);
            var lines = Layout(m.Value, numeric);
            float own = m.FontSize * rect.WorldScale;
            if (own <= 0) continue;
            size = MathF.Min(size, own * Fit(lines, numeric, own, rect.CanvasRect, TextScale));
        }
        return size == float.MaxValue ? 0 : size;
    }

    public void Draw(ScreenDraw d, ScreenText text, float pressScale, float shade)
    {
        var color = Renderer.ToColor(text.Color, shade);
        var outline = Renderer.ToColor(text.OutlineColor, shade);
        float outlineWidth = text.OutlineWidth * d.Scale * pressScale;
        foreach (var (runs, origin, _, size, numeric) in Lines(d, text, pressScale))
        {
            float x = origin.X;
            foreach (var run in runs)
            {
                var font = Face(run.Face, numeric).Font;
                float runSize = RunSize(run, size);
                // A larger run is raised by half the difference, so that it stands centred on the line.
                var at = new Vector2(x, origin.Y - (runSize - size) / 2);
                if (outlineWidth > 0 && text.OutlineColor.A > 0)
                {
                    // Copies around a ring give an outline of even width without a shader.
                    int steps = outlineWidth > 3 ? 16 : 8;
                    for (int s = 0; s < steps; s++)
                    {
                        var (sn, cs) = MathF.SinCos(s * MathF.Tau / steps);
                        Raylib.DrawTextEx(font, run.Text, at + new Vector2(cs, sn) * outlineWidth, runSize, 0, outline);
                    }
                }
                Raylib.DrawTextEx(font, run.Text, at, runSize, 0, color);
                x += Raylib.MeasureTextEx(font, run.Text, runSize, 0).X;
            }
        }
    }

    /// <summary>The canvas rectangle that a text's letters and outline can touch, with room for glyphs
    /// that reach past their advance or below the line, and for the larger fallback runs.</summary>
    public CanvasRect Bounds(ScreenDraw d, ScreenText text, float pressScale)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, pad = 0;
        foreach (var (_, origin, width, size, _) in Lines(d, text, pressScale))
        {
            x0 = MathF.Min(x0, origin.X); x1 = MathF.Max(x1, origin.X + width);
            y0 = MathF.Min(y0, origin.Y); y1 = MathF.Max(y1, origin.Y + size);
            pad = size * 0.5f + text.OutlineWidth * d.Scale * pressScale;
        }
        return x0 > x1 ? default : new CanvasRect(x0 - pad, y0 - pad, x1 - x0 + 2 * pad, y1 - y0 + 2 * pad);
    }

    /// <summary>Each line of a text with where it starts, its width and its font size, as laid out in its
    /// rectangle. The list is this renderer's own, filled anew by each call: texts are drawn every frame.</summary>
    private readonly List<float> widths = new();

    private List<(List<TextRun> Runs, Vector2 Origin, float Width, float Size, bool Numeric)> Lines(ScreenDraw d, ScreenText text, float pressScale)
    {
        placed.Clear();
        bool numeric = TextRuns.IsNumeric(text.Value);
        var lines = Layout(text.Value, numeric);
        float size = text.FontSize * d.Scale * pressScale;
        if (size <= 0) return placed;
        var r = d.Rect;
        // Measured once at the text's own size: a line's width grows with the size.
        widths.Clear();
        float widest = 0;
        foreach (var line in lines)
        {
            widths.Add(Width(line, numeric, size));
            widest = MathF.Max(widest, widths[^1]);
        }
        float scale = text.SizeGroup is { } group ? GroupSize(group) * pressScale / size
            : Fit(widest, lines.Length, size, r, text.FollowsTextSize ? MathF.Max(1f, TextScale) : 1f);
        size *= scale;
        float lineHeight = size * LineSpacing;
        float blockHeight = (lines.Length - 1) * lineHeight + size;
        float top = r.Y + (r.Height - blockHeight) / 2;
        for (int l = 0; l < lines.Length; l++)
        {
            var runs = lines[l];
            float width = widths[l] * scale;
            float x = text.Align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2,
            };
            placed.Add((runs, new Vector2(x, top + l * lineHeight), width, size, numeric));
        }
        return placed;
    }

    /// <summary>Chinese and Japanese characters of the fallback font fill less of their em than Latin
    /// capitals and lower case seem to: drawn a fifth larger, they read at the same size.</summary>
    public const float FallbackScale = 1.2f;

    private static float RunSize(TextRun run, float size) => run.Face == 0 ? size : size * FallbackScale;
    /// <summary>Notes a line that will be drawn with <see cref="DrawLine"/> this frame; call before <see cref="Prepare"/>.</summary>
    public void Want(string line)
    {
        foreach (var run in Layout(line, false)[0]) Face(run.Face, false).Want(run.Text);
    }

    /// <summary>The width of one line in the regular face at a size in canvas pixels.</summary>
    public float Measure(string line, float size)
    {
        float width = 0;
        foreach (var run in Layout(line, false)[0]) width += Raylib.MeasureTextEx(Face(run.Face, false).Font, run.Text, size, 0).X;
        return width;
    }

    /// <summary>One line in the regular face, its top left corner at a canvas point (typed text).</summary>
    public void DrawLine(string line, Vector2 at, float size, Color color)
    {
        foreach (var run in Layout(line, false)[0])
        {
            var font = Face(run.Face, false).Font;
            Raylib.DrawTextEx(font, run.Text, at, size, 0, color);
            at.X += Raylib.MeasureTextEx(font, run.Text, size, 0).X;
        }
    }

    private FontFace Face(int index, bool numeric) => index == 0 ? (numeric ? bold : regular) : fallback;

    private List<TextRun>[] Layout(string value, bool numeric)
    {
        if (layouts.TryGetValue((value, numeric), out var cached)) return cached;
        if (layouts.Count > CacheLimit) layouts.Clear();
        var faces = numeric ? boldFaces : regularFaces;
        var lines = TextRuns.Lines(value).Select(line => TextRuns.Split(line, faces)).ToArray();
        layouts[(value, numeric)] = lines;
        return lines;
    }

    public void Dispose()
    {
        regular.Dispose();
        bold.Dispose();
        fallback.Dispose();
    }
}
