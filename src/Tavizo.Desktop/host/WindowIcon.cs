using Raylib_cs;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The game's icon on the window, for the task bar and the window switcher. macOS takes a
/// program's icon from its bundle instead and leaves this alone.</summary>
public static unsafe class WindowIcon
{
    public static void Set()
    {
        var large = IconPainter.AppIcon(256);
        // Window systems pick the size closest to what they show; shrinking one painting keeps them alike.
        var icons = new[] { large, IconPainter.Shrunk(large, 64), IconPainter.Shrunk(large, 32) };
        fixed (byte* a = icons[0].Pixels, b = icons[1].Pixels, c = icons[2].Pixels)
        {
            var images = stackalloc Image[3];
            images[0] = Of(icons[0], a);
            images[1] = Of(icons[1], b);
            images[2] = Of(icons[2], c);
            // The window system copies the pixels; the buffers may go once this returns.
            Raylib.SetWindowIcons(images, 3);
        }
    }

    private static Image Of(Bitmap b, byte* pixels) => new()
    {
        Data = pixels,
        Width = b.Width,
        Height = b.Height,
        Mipmaps = 1,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };
}
