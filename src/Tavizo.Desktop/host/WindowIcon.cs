using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The window's icon: the zabo, painted by the game itself (the desktop entry's PNG is the same picture).</summary>
public static unsafe class WindowIcon
{
    public const int Size = 256;

    public static Bitmap Picture() => Tavizo.Content.Art.ZaboIcon(Size).Pixels;

    public static void Apply()
    {
        var bitmap = Picture();
        fixed (byte* p = bitmap.Pixels)
            Raylib.SetWindowIcon(new Image { Data = p, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    /// <summary>Writes the icon as PNG (for the desktop entry); false when it could not be encoded.</summary>
    public static bool WritePng(string path)
    {
        var bitmap = Picture();
        fixed (byte* p = bitmap.Pixels)
        fixed (byte* file = System.Text.Encoding.UTF8.GetBytes(path + "\0"))
            return Raylib.ExportImage(new Image { Data = p, Width = bitmap.Width, Height = bitmap.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, (sbyte*)file);
    }
}
