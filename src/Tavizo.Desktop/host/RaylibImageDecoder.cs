using System.Buffers.Binary;
using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>
/// The engine's image loader on the desktop: PNG, JPEG and BMP bytes to pixels, through the window
/// library's decoder (which needs no window). The size is read from the file's header first, so that
/// a small file cannot unpack into a picture too large to hold.
/// </summary>
public static unsafe class RaylibImageDecoder
{
    // The loader's notes on every picture stay out of the game's output.
    static RaylibImageDecoder() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>The largest width or height taken.</summary>
    public const int MaxSide = 4096;

    public static Bitmap? Decode(byte[] bytes)
    {
        if (Header(bytes) is not var (type, width, height) || width <= 0 || height <= 0 || width > MaxSide || height > MaxSide)
            return null;
        var image = Raylib.LoadImageFromMemory(type, bytes);
        try
        {
            if (image.Data == null || image.Width != width || image.Height != height) return null;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bitmap = new Bitmap(image.Width, image.Height);
            new ReadOnlySpan<byte>(image.Data, bitmap.Pixels.Length).CopyTo(bitmap.Pixels);
            return bitmap;
        }
        finally
        {
            if (image.Data != null) Raylib.UnloadImage(image);
        }
    }

    /// <summary>The file type and the picture's size as the header gives them, or null for another format.</summary>
    internal static (string Type, int Width, int Height)? Header(ReadOnlySpan<byte> b)
    {
        if (b.Length >= 24 && b[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }))
            return (".png", BinaryPrimitives.ReadInt32BigEndian(b[16..]), BinaryPrimitives.ReadInt32BigEndian(b[20..]));
        if (b.Length >= 26 && b[0] == 'B' && b[1] == 'M')
            return (".bmp", BinaryPrimitives.ReadInt32LittleEndian(b[18..]), Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(b[22..])));
        if (b.Length >= 4 && b[0] == 0xFF && b[1] == 0xD8)
        {
            // The frame header (a start-of-frame marker other than the Huffman, arithmetic and
            // restart tables) carries the height, then the width.
            for (int i = 2; i + 9 < b.Length;)
            {
                if (b[i] != 0xFF) return null;
                byte marker = b[i + 1];
                int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
                if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
                    return (".jpg", BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
                i += 2 + length;
            }
        }
        return null;
    }
}
