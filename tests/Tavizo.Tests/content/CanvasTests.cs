/*
 * Paints small shapes whose coverage can be worked out by hand and compares it with what AlphaAt,
 * or the bytes of ToBitmap, give back. Each test makes its own canvas with ForScreen, or ForWorld
 * where the pivot and the direction of y matter. Outlines start from the canvas's Path() and reach
 * the pixels through Fill or Stroke, while Shade and Draw paint without one. Clips form a stack: a
 * PushClip limits later painting until its PopClip.
 */
using System.Numerics;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

public class CanvasTests
{
    [Theory]
    // A square from x 2.25 to 7.75: pixel 2 is three quarters inside, pixel 7 three quarters, pixel 5 fully.
    [InlineData(2, 0.75f)]
    [InlineData(5, 1f)]
    [InlineData(7, 0.75f)]
    [InlineData(1, 0f)]
    [InlineData(8, 0f)]
    public void Edge_pixels_get_the_covered_fraction(int x, float expected)
    {
        var c = Canvas.ForScreen(10, 10);
        c.Fill(c.Path().Polygon(new(2.25f, 2), new(7.75f, 2), new(7.75f, 8), new(2.25f, 8)), Rgba.White);
        // Row 5 lies well inside y 2 to 8, so only the left and right edges can lower the result.
        Assert.Equal(expected, c.AlphaAt(x, 5), 0.02f);
    }

    [Fact]
    public void A_circle_covers_its_area_and_a_half_plane_edge_is_half_covered()
    {
        var c = Canvas.ForScreen(64, 64);
        c.Fill(c.Path().Circle(new(32.5f, 32.5f), 20), Rgba.White);
        float sum = 0;
        for (int y = 0; y < 64; y++) for (int x = 0; x < 64; x++) sum += c.AlphaAt(x, y);
        // The alphas add up to an area in pixels: π × 20² is about 1257, give or take 1%. The
        // circle reaches from 12.5 to 52.5, so the canvas cuts nothing off.
        Assert.Equal(MathF.PI * 400, sum, MathF.PI * 400 * 0.01f);
        // Pixel 12 spans 12 to 13 and the circle starts at 12.5.
        Assert.Equal(0.5f, c.AlphaAt(12, 32), 0.15f);

        // A diagonal edge through pixel centres leaves those pixels half covered.
        var d = Canvas.ForScreen(8, 8);
        d.Fill(d.Path().Polygon(new(0, 0), new(8, 8), new(0, 8)), Rgba.White);
        for (int i = 0; i < 8; i++) Assert.Equal(0.5f, d.AlphaAt(i, i), 0.07f);
    }

    [Fact]
    public void Overlapping_stroke_pieces_do_not_cancel_and_even_odd_makes_holes()
    {
        var c = Canvas.ForScreen(40, 40);
        // A zig-zag folds back on itself; every piece must still paint.
        c.Stroke(c.Path().MoveTo(5, 5).LineTo(35, 20).LineTo(5, 35), 6, Rgba.White);
        Assert.Equal(1f, c.AlphaAt(20, 12), 0.01f);
        // Both pieces cover this pixel at the fold; counted against each other they would leave a
        // hole.
        Assert.Equal(1f, c.AlphaAt(34, 20), 0.01f);
        // Lies between the two open ends, so it fills only if the path is wrongly closed.
        Assert.Equal(0f, c.AlphaAt(5, 20), 0.01f);

        var ring = Canvas.ForScreen(40, 40);
        ring.Fill(ring.Path().Circle(new(20, 20), 15).Circle(new(20, 20), 8), Rgba.White, 1, FillRule.EvenOdd);
        // The centre is inside both circles, an even count; (20, 8) lies about 12 from it, inside
        // the larger only.
        Assert.Equal(0f, ring.AlphaAt(20, 20), 0.01f);
        Assert.Equal(1f, ring.AlphaAt(20, 8), 0.01f);
    }

    [Fact]
    public void World_canvases_put_the_pivot_at_the_origin_with_y_up_and_keep_straight_alpha()
    {
        var c = Canvas.ForWorld(1f, 2f, new Vector2(0.5f, 0f));
        Assert.Equal((128, 256), (c.Width, c.Height));
        // A unit-wide band just above the pivot lands in the bottom rows.
        c.Fill(c.Path().RoundRect(-0.5f, 0, 1, 0.25f, 0), new Rgba(1, 0, 0, 0.5f));
        var b = c.ToBitmap();
        // Bitmap rows run down from the top, so the band's 0.25 units, 32 rows at 128 pixels a
        // unit, are rows 224 to 255.
        int bottom = (255 * 128 + 64) * 4, top = (10 * 128 + 64) * 4;
        // Half of 255 rounds to 128 in alpha, while red stays 255 because the colour is not
        // multiplied by it.
        Assert.Equal(new byte[] { 255, 0, 0, 128 }, b.Pixels[bottom..(bottom + 4)]);
        Assert.Equal(0, b.Pixels[top + 3]);
    }

    [Fact]
    public void Paint_outside_the_canvas_is_clipped_without_error()
    {
        var c = Canvas.ForScreen(10, 10);
        c.Fill(c.Path().Circle(new(-50, -50), 30), Rgba.White);
        c.Fill(c.Path().Circle(new(0, 0), 4), Rgba.White);
        Assert.True(c.AlphaAt(0, 0) > 0.9f);
        Assert.Equal(0f, c.AlphaAt(9, 9));
    }

    [Fact]
    public void Nested_clips_paint_only_where_both_cover_and_popping_brings_back_the_outer_one()
    {
        var c = Canvas.ForScreen(20, 20);
        c.PushClip(c.Path().Polygon(new(2, 2), new(12, 2), new(12, 12), new(2, 12)));
        c.PushClip(c.Path().Polygon(new(8, 8), new(30, 8), new(30, 30), new(8, 30)));
        c.Fill(c.Path().Polygon(new(0, 0), new(20, 0), new(20, 20), new(0, 20)), Rgba.White);
        // The clips share only 8 to 12: (14, 14) is in the inner one alone, (5, 5) in the outer
        // one alone.
        Assert.Equal(1f, c.AlphaAt(10, 10), 0.001f);
        Assert.Equal(0f, c.AlphaAt(14, 14));
        Assert.Equal(0f, c.AlphaAt(5, 5));
        c.PopClip();
        c.Shade((_, _) => Rgba.White);
        Assert.Equal(1f, c.AlphaAt(5, 5), 0.001f);
        Assert.Equal(0f, c.AlphaAt(14, 14));
        Assert.Equal(0f, c.AlphaAt(1, 10));
        c.PopClip();
        c.Fill(c.Path().Polygon(new(14, 14), new(16, 14), new(16, 16), new(14, 16)), Rgba.White);
        Assert.Equal(1f, c.AlphaAt(15, 15), 0.001f);
    }

    [Fact]
    public void A_clip_off_the_canvas_or_apart_from_its_outer_clip_lets_nothing_through()
    {
        var c = Canvas.ForScreen(10, 10);
        var layer = c.Layer();
        // Filled before any clip is pushed, so that Draw has paint to hold back.
        layer.Fill(layer.Path().Circle(new(5, 5), 8), Rgba.White);
        c.PushClip(c.Path().Circle(new(-40, -40), 5));
        c.Fill(c.Path().Circle(new(5, 5), 8), Rgba.White);
        c.Shade((_, _) => Rgba.White);
        c.Draw(layer);
        c.PopClip();
        c.PushClip(c.Path().Polygon(new(0, 0), new(4, 0), new(4, 4), new(0, 4)));
        c.PushClip(c.Path().Polygon(new(6, 6), new(10, 6), new(10, 10), new(6, 10)));
        c.Draw(layer);
        c.PopClip();
        c.PopClip();
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 10; x++)
                Assert.Equal(0f, c.AlphaAt(x, y));
    }

    [Fact]
    public void A_blurred_layer_spreads_evenly_across_rows_of_any_band_and_draws_as_it_is()
    {
        // Rows 28..36 straddle where the canvas keeps its rows in separate pieces; the canvas's
        // height leaves a short last piece, which the square's blur reaches into too.
        var c = Canvas.ForScreen(30, 70);
        var layer = c.Layer();
        layer.Fill(layer.Path().Polygon(new(10, 28), new(18, 28), new(18, 36), new(10, 36)), Rgba.White);
        layer.Fill(layer.Path().Polygon(new(10, 60), new(18, 60), new(18, 68), new(10, 68)), Rgba.White);
        layer.Blur(3);
        for (int d = 0; d <= 8; d++)
        {
            // The upper square is centred on (14, 32), the corner between four pixels, so row 32 −
            // d of column 14 mirrors row 31 + d of column 13.
            Assert.Equal(layer.AlphaAt(14, 32 - d), layer.AlphaAt(13, 31 + d), 1e-4f);
            // The lower square is the same one 32 rows down.
            Assert.Equal(layer.AlphaAt(14, 32 - d), layer.AlphaAt(14, 64 - d), 1e-4f);
        }
        Assert.True(layer.AlphaAt(14, 24) is > 0f and < 0.5f);
        Assert.Equal(0f, layer.AlphaAt(14, 10), 1e-5f);
        // Running sums leave a trace of float rounding past the spread, nothing more.
        Assert.Equal(0f, layer.AlphaAt(14, 47), 1e-5f);
        c.Draw(layer);
        for (int y = 0; y < 70; y++) Assert.Equal(layer.AlphaAt(14, y), c.AlphaAt(14, y), 1e-6f);
    }
}
