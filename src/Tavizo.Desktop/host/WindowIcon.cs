using Raylib_cs;
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The game's icon on the window, for the task bar and the window switcher. macOS takes a
/// program's icon from its bundle instead and leaves this alone. It is painted on a thread of its own,
/// so that the first frame does not wait for it (it takes about as long as a tenth of a second), and set
/// on the window once ready.</summary>
public static unsafe class WindowIcon
{
    /// <summary>The icon at the sizes window systems show it: touches no window, so any thread may paint it.</summary>
    public static Bitmap[] Paint()
    {
        var large = IconPainter.AppIcon(256);
        // Window systems pick the size closest to what they show; shrinking one painting keeps them alike.
        return [large, IconPainter.Shrunk(large, 64), IconPainter.Shrunk(large, 32)];
    }

    /// <summary>Sets the icon on the window; call on the window's thread.</summary>
    public static void Set(Bitmap[] icons)
    {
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
