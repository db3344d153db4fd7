/*
 * Encodes a bitmap as a small PNG: the signature, then an IHDR, a single IDAT and an IEND chunk.
 * The path overload opens the file and passes it to the stream overload, which builds the data of
 * the chunks and leaves Chunk to frame them with length and checksum.
 */
using System.IO.Compression;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

/// <summary>Writes a bitmap as an 8-bit RGBA PNG, to look at painted sprites while working on them.</summary>
internal static class PngFile
{
    public static void Write(string path, Bitmap b)
    {
        using var file = File.Create(path);
        Write(file, b);
    }

    public static void Write(Stream file, Bitmap b)
    {
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)b.Width);
        BigEndian(header, 4, (uint)b.Height);
        // Eight bits a channel, colour type 6 (RGBA). The last three bytes stay zero: deflate,
        // standard filtering, no interlacing.
        header[8] = 8; header[9] = 6;
        Chunk(file, "IHDR", header);
        var raw = new MemoryStream();
        // Disposing the compressor writes its final block and checksum, so it must end before raw
        // is read.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < b.Height; y++)
            {
                // PNG rows start with a filter byte; 0 means the row is stored unfiltered.
                z.WriteByte(0);
                z.Write(b.Pixels, y * b.Width * 4, b.Width * 4);
            }
        Chunk(file, "IDAT", raw.ToArray());
        Chunk(file, "IEND", []);
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        // The checksum covers type and data but not the length, so those two share one array.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(body));
        s.Write(crc);
    }

    private static void BigEndian(byte[] a, int at, uint v)
    {
        a[at] = (byte)(v >> 24); a[at + 1] = (byte)(v >> 16); a[at + 2] = (byte)(v >> 8); a[at + 3] = (byte)v;
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xffffffff;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffff;
    }
}
