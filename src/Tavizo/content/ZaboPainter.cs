using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Content;

/// <summary>Zabos: round golden treasures with a shine and a little green sprig.</summary>
public static class ZaboPainter
{
    private const float Radius = 0.158f;

    public static Bitmap Pile(int zabos)
    {
        var c = Canvas.ForWorld(0.95f, 0.6f, new Vector2(0.5f, 0f));
        float r = Radius, y0 = r + c.Outline + 0.01f;
        var spots = Math.Clamp(zabos, 1, 3) switch
        {
            1 => new[] { new Vector2(0, y0) },
            2 => new[] { new Vector2(-r * 1.02f, y0), new Vector2(r * 1.02f, y0) },
            _ => new[] { new Vector2(-r * 1.05f, y0), new Vector2(r * 1.05f, y0), new Vector2(0, y0 + r * 1.55f) },
        };
        c.Fill(c.Path().Ellipse(new(0, 0.025f), r * (spots.Length == 1 ? 1.2f : 2.3f), 0.03f), Palette.Shadow, 0.3f);
        foreach (var p in spots) Zabo(c, p, r);
        return c.ToBitmap();
    }

    /// <summary>One zabo of radius <paramref name="r"/> centred on <paramref name="at"/>, in the canvas's own units.</summary>
    public static void Zabo(Canvas c, Vector2 at, float r)
    {
        // y grows upwards on world canvases and downwards on screen ones; the shine stays at the top.
        float up = c.Transform.M22 < 0 ? 1 : -1;
        var body = c.Path().Ellipse(at, r, r * 0.94f);
        var sprig = c.Path().MoveTo(at + new Vector2(0, r * 0.8f * up))
            .QuadTo(at + new Vector2(r * 0.2f, r * 1.35f * up), at + new Vector2(r * 0.65f, r * 1.25f * up))
            .QuadTo(at + new Vector2(r * 0.35f, r * 0.9f * up), at + new Vector2(r * 0.1f, r * 0.85f * up)).Close();
        c.FillOutlined(sprig, c.Linear(at, at + new Vector2(r, r * up), (0f, Palette.LeafDark), (1f, Palette.LeafLight)));
        c.FillOutlined(body, c.Radial(at + new Vector2(-r * 0.35f, r * 0.4f * up), r * 1.45f,
            (0f, Palette.GoldLight), (0.45f, Palette.Gold), (1f, Palette.GoldDark)));
        // Facets: a band of soft curves, so it reads as a cut treasure rather than a ball.
        c.PushClip(body);
        c.Stroke(c.Path().MoveTo(at + new Vector2(-r, -r * 0.1f * up)).QuadTo(at + new Vector2(0, -r * 0.45f * up), at + new Vector2(r, -r * 0.1f * up)), r * 0.09f, Palette.GoldDark, 0.6f);
        c.Stroke(c.Path().MoveTo(at + new Vector2(0, -r * 0.3f * up)).LineTo(at + new Vector2(0, -r * up)), r * 0.08f, Palette.GoldDark, 0.45f);
        c.PopClip();
        c.Fill(c.Path().Ellipse(at + new Vector2(-r * 0.38f, r * 0.42f * up), r * 0.28f, r * 0.17f, -0.6f * up), Palette.White, 0.9f);
        c.Fill(c.Path().Circle(at + new Vector2(r * 0.05f, r * 0.62f * up), r * 0.07f), Palette.White, 0.8f);
    }
}
