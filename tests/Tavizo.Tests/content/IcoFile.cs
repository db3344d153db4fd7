using System.Buffers.Binary;
using Tavizo.Desktop.Host;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

/// <summary>
/// Windows icon files: a directory of pictures of one icon at several sizes. The 256-pixel one is
/// kept as PNG, as Windows reads it since Vista; the small ones as 32-bit bitmaps with their
/// transparency mask, which every reader of icons takes.
/// </summary>
internal static class IcoFile
{
    public static void Write(string path, IReadOnlyList<Bitmap> sizes)
    {
        var images = sizes.Select(b => b.Width >= 256 ? Png(b) : Dib(b)).ToList();
        using var file = File.Create(path);
        var head = new byte[6 + 16 * images.Count];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        int offset = head.Length;
        for (int i = 0; i < images.Count; i++)
        {
            var entry = head.AsSpan(6 + 16 * i);
            // 0 stands for 256 in the one-byte sizes.
            entry[0] = (byte)sizes[i].Width;
            entry[1] = (byte)sizes[i].Height;
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += images[i].Length;
        }
        file.Write(head);
        foreach (var image in images) file.Write(image);
    }

    /// <summary>The pictures of an icon file, in its order, as straight RGBA.</summary>
    public static List<Bitmap> Read(byte[] ico)
    {
        var b = ico.AsSpan();
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(b), BinaryPrimitives.ReadUInt16LittleEndian(b[2..])));
        var result = new List<Bitmap>();
        for (int i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(b[4..]); i++)
        {
            var entry = b[(6 + 16 * i)..];
            int side = entry[0] == 0 ? 256 : entry[0];
            var image = b.Slice(BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..]));
            var picture = image[0] == 0x89 ? RaylibImageDecoder.Decode(image.ToArray()) : FromDib(image);
            Assert.NotNull(picture);
            Assert.Equal((side, side), (picture!.Width, picture.Height));
            result.Add(picture);
        }
        return result;
    }

    private static byte[] Png(Bitmap b)
    {
        var bytes = new MemoryStream();
        PngFile.Write(bytes, b);
        return bytes.ToArray();
    }

    /// <summary>A bitmap header, the pixels bottom row first as BGRA, then the mask (1 where clear), rows of whole 32-bit words.</summary>
    private static byte[] Dib(Bitmap b)
    {
        int w = b.Width, h = b.Height, maskRow = (w + 31) / 32 * 4;
        var dib = new byte[40 + w * h * 4 + maskRow * h];
        var s = dib.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(s, 40);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], 2 * h); // the pixels and the mask, one above the other
        BinaryPrimitives.WriteUInt16LittleEndian(s[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(s[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(s[20..], dib.Length - 40);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int from = (y * w + x) * 4, to = 40 + ((h - 1 - y) * w + x) * 4;
                dib[to] = b.Pixels[from + 2];
                dib[to + 1] = b.Pixels[from + 1];
                dib[to + 2] = b.Pixels[from];
                dib[to + 3] = b.Pixels[from + 3];
                if (b.Pixels[from + 3] == 0) dib[40 + w * h * 4 + (h - 1 - y) * maskRow + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        return dib;
    }

    private static Bitmap FromDib(ReadOnlySpan<byte> dib)
    {
        int w = BinaryPrimitives.ReadInt32LittleEndian(dib[4..]), h = BinaryPrimitives.ReadInt32LittleEndian(dib[8..]) / 2;
        Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(dib[14..]));
        var b = new Bitmap(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int to = (y * w + x) * 4, from = 40 + ((h - 1 - y) * w + x) * 4;
                b.Pixels[to] = dib[from + 2];
                b.Pixels[to + 1] = dib[from + 1];
                b.Pixels[to + 2] = dib[from];
                b.Pixels[to + 3] = dib[from + 3];
            }
        return b;
    }
}
