/*
 * Exports a generated picture to a PNG file and decodes its bytes again, then feeds the decoder a
 * falsified header and plain text, both of which must give null.
 */
using Raylib_cs;
using Tavizo.Desktop.Host;

namespace Tavizo.Tests.Desktop;

public sealed class ImageDecoderTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-images-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void A_png_decodes_to_its_pixels_and_a_header_claiming_a_huge_picture_is_not_unpacked()
    {
        var image = Raylib.GenImageColor(1024, 512, new Color(200, 30, 40, 255));
        string path = Path.Join(dir, "promo.png");
        try
        {
            Assert.True(Raylib.ExportImage(image, path));
        }
        finally
        {
            // Raylib images live in native memory, so this one is released even if the export
            // fails.
            Raylib.UnloadImage(image);
        }
        byte[] png = File.ReadAllBytes(path);

        var bitmap = RaylibImageDecoder.Decode(png)!;
        Assert.Equal((1024, 512), (bitmap.Width, bitmap.Height));
        Assert.Equal(new byte[] { 200, 30, 40, 255 }, bitmap.Pixels[..4]);

        // The same file with a header that says 100 000 pixels square.
        byte[] bomb = (byte[])png.Clone();
        // Width sits at byte 16, after the 8-byte signature, chunk length and type; height follows
        // at 20. Unpacked at four bytes a pixel, this size would need 40 GB.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(16), 100_000);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bomb.AsSpan(20), 100_000);
        Assert.Null(RaylibImageDecoder.Decode(bomb));
        Assert.Null(RaylibImageDecoder.Decode("not a picture"u8.ToArray()));
    }
}
