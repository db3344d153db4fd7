using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Content;

/// <summary>The plus and minus signs of the volume steps, white bars for round buttons.</summary>
public static class SignArt
{
    public static Sprite Minus(int px) => MenuArt.Cached($"minus-{px}", px, px, p =>
    {
        float c = px / 2f;
        p.Fill(RoundBox(c, c, px * 0.36f, px * 0.09f, px * 0.06f), Rgba.White);
    });

    public static Sprite Plus(int px) => MenuArt.Cached($"plus-{px}", px, px, p =>
    {
        float c = px / 2f;
        p.Fill(Union(RoundBox(c, c, px * 0.36f, px * 0.09f, px * 0.06f), RoundBox(c, c, px * 0.09f, px * 0.36f, px * 0.06f)), Rgba.White);
    });
}
