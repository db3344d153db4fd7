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
}
