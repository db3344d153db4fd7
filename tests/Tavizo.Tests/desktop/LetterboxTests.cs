using System.Numerics;
using Tavizo.Desktop.Rendering;

namespace Tavizo.Tests.Desktop;

public class LetterboxTests
{
    [Theory]
    // window size, expected scale, bar offsets
    [InlineData(540, 960, 0.5f, 0f, 0f)]        // the start size: no bars
    [InlineData(1280, 960, 0.5f, 370f, 0f)]     // wide: bars left and right
    [InlineData(540, 1200, 0.5f, 0f, 120f)]     // tall: bars top and bottom
    [InlineData(2160, 3840, 2f, 0f, 0f)]        // larger than the canvas
    public void TheCanvasFitsWholeAndCentred(float w, float h, float scale, float ox, float oy)
    {
        var box = Letterbox.Fit(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(ox, box.OffsetX, 3);
        Assert.Equal(oy, box.OffsetY, 3);
        // The canvas corners land on the window's edges or on the inner edges of the bars.
        Assert.Equal(new Vector2(ox, oy), box.CanvasToWindow(Vector2.Zero));
        var far = box.CanvasToWindow(new Vector2(1080, 1920));
        Assert.Equal(w - ox, far.X, 2);
        Assert.Equal(h - oy, far.Y, 2);
    }

    [Theory]
    [InlineData(1280, 960, 640, 480, 540, 960)]   // window centre is canvas centre
    [InlineData(1280, 960, 370, 0, 0, 0)]         // top-left corner of the canvas
    [InlineData(540, 1200, 270, 1079, 540, 1918)] // near the bottom of a tall window
    public void WindowPointsMapBackToCanvasPoints(float w, float h, float wx, float wy, float cx, float cy)
    {
        var c = Letterbox.Fit(w, h).WindowToCanvas(new Vector2(wx, wy));
        Assert.NotNull(c);
        Assert.Equal(cx, c.Value.X, 2);
        Assert.Equal(cy, c.Value.Y, 2);
    }

    [Theory]
    [InlineData(1280, 960, 100, 480)]   // on the left bar
    [InlineData(1280, 960, 1000, 480)]  // on the right bar
    [InlineData(540, 1200, 270, 50)]    // on the top bar
    [InlineData(540, 1200, 270, 1150)]  // on the bottom bar
    [InlineData(0, 0, 0, 0)]            // minimised window
    public void PointsOnTheBarsAreOffTheCanvas(float w, float h, float wx, float wy) =>
        Assert.Null(Letterbox.Fit(w, h).WindowToCanvas(new Vector2(wx, wy)));

    [Theory]
    [InlineData(0, 0, 540, 960)]
    [InlineData(0, 5, 540, 0)]          // top edge of the view
    [InlineData(0, -2.46f, 540, 1432.32f)] // the snow ground
    [InlineData(-2.575f, 0, 45.6f, 960)]   // the hero's left stand
    public void WorldUnitsAre192CanvasPixelsWithYUp(float x, float y, float cx, float cy)
    {
        var c = Letterbox.WorldToCanvas(new Vector2(x, y));
        Assert.Equal(cx, c.X, 2);
        Assert.Equal(cy, c.Y, 2);
    }

    [Theory]
    // The sky's first copy beyond the view (5.8 units along, 5.8 wide) in a portrait window, and in a wide one.
    [InlineData(540, 960, 5.8f, 0, 5.8f, 10.2f, 0, false)]
    [InlineData(1920, 1080, 5.8f, 0, 5.8f, 10.2f, 0, true)]
    [InlineData(540, 960, 0, 0, 5.8f, 10.2f, 0, true)]
    // Just above the top, and half of it reaching in.
    [InlineData(540, 960, 0, 5.6f, 1f, 1f, 0, false)]
    [InlineData(540, 960, 0, 5.4f, 1f, 1f, 0, true)]
    // Turned, a long bolt beside the view can sweep into it.
    [InlineData(540, 960, 3.3f, 0, 0.8f, 4f, 0, false)]
    [InlineData(540, 960, 3.3f, 0, 0.8f, 4f, 30, true)]
    // Mirrored pictures have a negative width; a minimised window shows nothing.
    [InlineData(540, 960, -1f, 0, -2f, 1f, 0, true)]
    [InlineData(0, 0, 0, 0, 5.8f, 10.2f, 0, false)]
    public void A_picture_wholly_beyond_the_window_does_not_show(float w, float h, float x, float y, float sw, float sh, float rotation, bool shows) =>
        Assert.Equal(shows, Letterbox.Fit(w, h).Shows(new Vector2(x, y), new Vector2(sw, sh), rotation));
}
