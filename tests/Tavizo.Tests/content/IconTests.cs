using Tavizo.Content;
using Tavizo.Desktop.Host;

namespace Tavizo.Tests.Content;

public class IconTests
{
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
        Assert.Equal(255, Alpha(px / 8, px / 2));
    }

    /// <summary>
    /// The icon files in assets/icons are the painter's icon as it paints now: tavizo.png for the Linux
    /// desktop, tavizo.ico for the Windows program. With TAVIZO_WRITE_ICON=DIR/tavizo.png both are
    /// painted afresh into DIR first.
    /// </summary>
    [Fact]
    public void The_icon_files_are_the_painters_icon()
    {
        var large = IconPainter.AppIcon(256);
        // The sizes Explorer and the task bar show, at 100 % to 400 %; all shrunk from one painting, as the window's are.
        var sizes = new[] { 256, 64, 48, 32, 24, 16 }.Select(px => px == 256 ? large : IconPainter.Shrunk(large, px)).ToList();
        string icons = Path.Combine(Desktop.PublishedBuildTests.RepositoryRoot(), "assets", "icons");
        string png = Path.Combine(icons, "tavizo.png"), ico = Path.Combine(icons, "tavizo.ico");
        if (Environment.GetEnvironmentVariable("TAVIZO_WRITE_ICON") is { Length: > 0 } path)
        {
            (png, ico) = (path, Path.ChangeExtension(path, ".ico"));
            PngFile.Write(png, large);
            IcoFile.Write(ico, sizes);
        }

        const string repaint = "paint it afresh: TAVIZO_WRITE_ICON=$PWD/assets/icons/tavizo.png dotnet test tests/Tavizo.Tests --filter IconTests";
        var linux = RaylibImageDecoder.Decode(File.ReadAllBytes(png));
        Assert.True(linux != null && linux.Pixels.AsSpan().SequenceEqual(large.Pixels), $"{png} is not the painter's icon; {repaint}");
        var windows = IcoFile.Read(File.ReadAllBytes(ico));
        Assert.Equal(sizes.Select(s => s.Width), windows.Select(w => w.Width));
        for (int i = 0; i < sizes.Count; i++)
            Assert.True(windows[i].Pixels.AsSpan().SequenceEqual(sizes[i].Pixels), $"the {sizes[i].Width}-pixel picture of {ico} is not the painter's; {repaint}");
    }
}
