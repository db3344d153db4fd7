using Tavizo.Content;
using Tavizo.Platform;
using static Tavizo.Content.MenuPainter;

namespace Tavizo.Tests.Content;

/// <summary>
/// Pictures painted at half their pixels (world sprites at half their pixels per unit) must look like
/// the full-size picture shrunk by two: the same shapes in the same places, outlines and blurs as wide.
/// </summary>
public class PaintDetailTests
{
    public static TheoryData<string, float> Pictures => new()
    {
        { "row", 0.5f },
        { "button", 0.5f },
        { "zabo icon", 0.5f },
        { "monkey portrait", 0.5f },
        // World sprites are painted at most 128 pixels a unit, 2/3 of the canvas's 192: a third of the
        // canvas's detail is half the world's pixels.
        { "tree", 1f / 3 },
        { "power-up bubble", 1f / 3 },
        { "menu shapes", 0.5f },
    };

    private static Bitmap Paint(string picture) => picture switch
    {
        "row" => ScreenPainter.Row(760, 110),
        "button" => ScreenPainter.ButtonFace(ButtonColor.Green, 420, 140),
        "zabo icon" => ScreenPainter.ZaboIcon(96),
        "monkey portrait" => MonkeyPainter.Portrait(black: true, 96),
        "tree" => TreePainter.Tree(),
        "power-up bubble" => PowerUpPainter.WorldBubble(1),
        "menu shapes" => new MenuPainter(170, 170)
            .Gradient(Rgba.Hex("#7fd3ff"), Rgba.Hex("#2f8fd8"))
            .Fill(Ring(85, 85, 60, 6), Rgba.Hex("#3b2414"))
            .Fill(RoundBox(85, 120, 40, 18, 8), Rgba.White.WithAlpha(0.6f)).Bitmap,
        _ => throw new ArgumentOutOfRangeException(nameof(picture)),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_picture_at_half_the_pixels_is_the_full_one_shrunk(string picture, float detail)
    {
        var full = Paint(picture);
        Bitmap half;
        using (PaintDetail.OnThisThread(detail)) half = Paint(picture);

        Assert.InRange(half.Width, full.Width / 2 - 1, full.Width / 2 + 1);
        Assert.InRange(half.Height, full.Height / 2 - 1, full.Height / 2 + 1);
        int w = Math.Min(half.Width, full.Width / 2), h = Math.Min(half.Height, full.Height / 2);
        double diff = 0, fullCover = 0, halfCover = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Premultiplied, so that the colour of what is nearly transparent weighs nearly nothing.
                var shrunk = new double[4];
                for (int dy = 0; dy < 2; dy++)
                    for (int dx = 0; dx < 2; dx++)
                    {
                        int i = ((2 * y + dy) * full.Width + 2 * x + dx) * 4;
                        double a = full.Pixels[i + 3] / 255.0;
                        for (int k = 0; k < 3; k++) shrunk[k] += full.Pixels[i + k] / 255.0 * a / 4;
                        shrunk[3] += a / 4;
                    }
                int j = (y * half.Width + x) * 4;
                double ha = half.Pixels[j + 3] / 255.0;
                for (int k = 0; k < 3; k++) diff += Math.Abs(half.Pixels[j + k] / 255.0 * ha - shrunk[k]);
                diff += Math.Abs(ha - shrunk[3]);
                fullCover += shrunk[3];
                halfCover += ha;
            }
        Assert.InRange(halfCover / fullCover, 0.97, 1.03);
        // Along the edges a pixel differs; over the picture the difference stays small.
        Assert.True(diff / (w * h * 4) < 0.02, $"{picture}: mean difference {diff / (w * h * 4):0.000}");
    }

    [Fact]
    public void Full_detail_is_the_default_and_odd_values_are_taken_as_full()
    {
        Assert.Equal(1f, PaintDetail.Scale);
        Assert.Equal((760, 110), (ScreenPainter.Row(760, 110).Width, ScreenPainter.Row(760, 110).Height));
        foreach (var odd in new[] { 0f, -1f, 2f, float.NaN, float.PositiveInfinity })
            using (PaintDetail.OnThisThread(odd)) Assert.Equal(1f, PaintDetail.Scale);
        using (PaintDetail.OnThisThread(0.01f)) Assert.Equal(0.125f, PaintDetail.Scale);
        using (PaintDetail.OnThisThread(0.5f))
        {
            Assert.Equal(96f, PaintDetail.WorldPixelsPerUnit, 3);
            Assert.Equal(1, PaintDetail.Pixels(1));
            Assert.Equal(55, PaintDetail.Pixels(110));
            Assert.Equal(56, PaintDetail.Pixels(111));
        }
    }
}
