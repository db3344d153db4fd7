/*
 * Paints the app icon at three sizes and reads the alpha at its corners, centre and left side.
 */
using Tavizo.Content;

namespace Tavizo.Tests.Content;

public class IconTests
{
    /// <summary>With TAVIZO_WRITE_ICON=FILE.png, the 256-pixel icon is also written there: the desktop's
    /// icon file, assets/icons/tavizo.png, is made so.</summary>
    [Theory]
    [InlineData(256)]
    [InlineData(64)]
    [InlineData(32)]
    public void The_icon_is_clear_at_its_rounded_corners_and_solid_inside(int px)
    {
        var icon = IconPainter.AppIcon(px);
        Assert.Equal((px, px), (icon.Width, icon.Height));
        byte Alpha(int x, int y) => icon.Pixels[(y * px + x) * 4 + 3];
        Assert.All(new[] { Alpha(0, 0), Alpha(px - 1, 0), Alpha(0, px - 1), Alpha(px - 1, px - 1) }, a => Assert.Equal(0, a));
        Assert.Equal(255, Alpha(px / 2, px / 2));
        // An eighth in from the left, 4 pixels at size 32, and halfway down: the sides are solid
        // where the corners are clear.
        Assert.Equal(255, Alpha(px / 8, px / 2));
        var path = Environment.GetEnvironmentVariable("TAVIZO_WRITE_ICON");
        // Only one size writes, so the cases do not overwrite each other's file.
        if (px == 256 && !string.IsNullOrEmpty(path)) PngFile.Write(path, icon);
    }
}
