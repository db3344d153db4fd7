/*
 * Makes white symbols for buttons by combining shape functions from MenuPainter and filling the
 * result once or twice. Each method hands MenuArt.Cached a key, the size and the painting code.
 * The key includes the pixel size, so different sizes of one symbol stay apart, and a new symbol
 * needs a prefix of its own.
 */
using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Content;

/// <summary>The plus and minus signs of the volume steps, white bars for round buttons.</summary>
public static class SignArt
{
    public static Sprite Minus(int px) => MenuArt.Cached($"minus-{px}", px, px, p =>
    {
        float c = px / 2f;
        // RoundBox takes a centre and half extents, so this bar is 0.72 of the picture wide and
        // 0.18 high.
        p.Fill(RoundBox(c, c, px * 0.36f, px * 0.09f, px * 0.06f), Rgba.White);
    });

    public static Sprite Plus(int px) => MenuArt.Cached($"plus-{px}", px, px, p =>
    {
        float c = px / 2f;
        p.Fill(Union(RoundBox(c, c, px * 0.36f, px * 0.09f, px * 0.06f), RoundBox(c, c, px * 0.09f, px * 0.36f, px * 0.06f)), Rgba.White);
    });

    /// <summary>A play triangle in a ring: watch the replay.</summary>
    public static Sprite Replay(int px) => MenuArt.Cached($"replay-{px}", px, px, p =>
    {
        // Coordinates below are hundredths of the picture's side.
        float s = px / 100f;
        p.Fill(Ring(50 * s, 50 * s, 40 * s, 6 * s), Rgba.White);
        // The corners' x values, 40, 70 and 40, average 50, which balances the triangle in the
        // ring.
        p.Fill(Polygon(new System.Numerics.Vector2(40 * s, 32 * s), new System.Numerics.Vector2(70 * s, 50 * s), new System.Numerics.Vector2(40 * s, 68 * s)), Rgba.White);
    });

    /// <summary>A keyboard: the controls.</summary>
    public static Sprite Keyboard(int px) => MenuArt.Cached($"keyboard-{px}", px, px, p =>
    {
        float s = px / 100f;
        var keys = new List<Func<float, float, float>>();
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 4; col++) keys.Add(RoundBox((23 + 18 * col) * s, (42 + 16 * row) * s, 6 * s, 5 * s, 2 * s));
        keys.Add(RoundBox(50 * s, 74 * s, 24 * s, 5 * s, 2 * s));
        // The keys are cut out as holes, so the button shows through them.
        p.Fill(Cut(RoundBox(50 * s, 56 * s, 42 * s, 30 * s, 7 * s), Union(keys.ToArray())), Rgba.White);
    });

    /// <summary>Three rising bars: the statistics.</summary>
    public static Sprite Chart(int px) => MenuArt.Cached($"chart-{px}", px, px, p =>
    {
        float s = px / 100f, r = 4 * s;
        // Centre plus half height is 80 for each bar (62 + 18, 52 + 28, 42 + 38), so they share a
        // base line.
        p.Fill(Union(RoundBox(28 * s, 62 * s, 9 * s, 18 * s, r), RoundBox(50 * s, 52 * s, 9 * s, 28 * s, r), RoundBox(72 * s, 42 * s, 9 * s, 38 * s, r)), Rgba.White);
    });
}
