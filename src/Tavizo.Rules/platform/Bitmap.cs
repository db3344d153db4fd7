namespace Tavizo.Platform;

/// <summary>Pixels in memory: rows top to bottom, 4 bytes a pixel (R, G, B, A), straight alpha.</summary>
public sealed class Bitmap
{
    public Bitmap(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
}
