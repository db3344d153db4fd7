using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>The game's own icon, for the window and the desktop: the crowned black monkey over a pile of
/// zabos on a patch of sky.</summary>
public static class IconPainter
{
    /// <summary>Painted at this size and shrunk, so that small icons keep the big one's line weights.</summary>
    private const int Master = 256;

    public static Bitmap AppIcon(int px)
    {
        if (px <= 0) throw new ArgumentOutOfRangeException(nameof(px), px, "an icon needs at least one pixel");
        int size = Math.Max(px, Master);
        // Painter units: the icon spans −0.25 … 0.25 each way, y up, so the head keeps its usual size.
        float k = size / 0.5f;
        var c = new Canvas(size, size, new Matrix3x2(k, 0, 0, -k, size / 2f, size / 2f), k);
        var tile = c.Path().RoundRect(-0.235f, -0.235f, 0.47f, 0.47f, 0.085f);
        c.FillOutlined(tile, c.Linear(new(0, 0.235f), new(0, -0.235f), (0f, Palette.SkyTop), (0.6f, Palette.SkyMid), (1f, Palette.SkyLow)));
        c.PushClip(tile);
        c.Fill(c.Path().Circle(new(0.15f, 0.15f), 0.05f), Palette.Sun, 0.9f);
        var hill = c.Path().Ellipse(new(0, -0.33f), 0.4f, 0.17f);
        c.FillOutlined(hill, c.Linear(new(0, -0.16f), new(0, -0.3f), (0f, Palette.GrassLight), (1f, Palette.GrassDark)));
        c.PopClip();
        foreach (var at in new[] { new Vector2(0.1f, -0.165f), new Vector2(0.185f, -0.165f), new Vector2(0.1425f, -0.095f) })
            ZaboPainter.Zabo(c, at, 0.045f);
        MonkeyPainter.PaintHead(c, black: true, new Vector2(-0.04f, -0.005f));
        var painted = c.ToBitmap();
        return px == size ? painted : Shrunk(painted, px);
    }

    /// <summary>A square bitmap box-filtered down to <paramref name="px"/> square, weighting colours by alpha.</summary>
    public static Bitmap Shrunk(Bitmap b, int px)
    {
        var o = new Bitmap(px, px);
        for (int y = 0; y < px; y++)
            for (int x = 0; x < px; x++)
            {
                int x0 = x * b.Width / px, x1 = Math.Max(x0 + 1, (x + 1) * b.Width / px);
                int y0 = y * b.Height / px, y1 = Math.Max(y0 + 1, (y + 1) * b.Height / px);
                float r = 0, g = 0, bl = 0, a = 0;
                for (int sy = y0; sy < y1; sy++)
                    for (int sx = x0; sx < x1; sx++)
                    {
                        int k = (sy * b.Width + sx) * 4;
                        float al = b.Pixels[k + 3];
                        r += b.Pixels[k] * al; g += b.Pixels[k + 1] * al; bl += b.Pixels[k + 2] * al; a += al;
                    }
                int d = (y * px + x) * 4, n = (x1 - x0) * (y1 - y0);
                if (a > 0)
                {
                    o.Pixels[d] = (byte)MathF.Round(r / a);
                    o.Pixels[d + 1] = (byte)MathF.Round(g / a);
                    o.Pixels[d + 2] = (byte)MathF.Round(bl / a);
                }
                o.Pixels[d + 3] = (byte)MathF.Round(a / n);
            }
        return o;
    }
}
