using Raylib_cs;

namespace Tavizo.Desktop.Text;

/// <summary>
/// The texture a font's glyphs are drawn from, filled a few glyphs at a time: each new glyph goes
/// on the current shelf or a new one below it, and only the rows that changed are sent to the GPU.
/// The texture grows downwards when the shelves run out, up to the largest size a texture may have.
/// We pack our own atlases because raylib's packer corrupts memory when its first guess of the
/// atlas size turns out too small.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Width = 2048;
    /// <summary>The largest texture side the GPUs of our players all take.</summary>
    public const int MaxHeight = 8192;
    private const int FirstHeight = 128;

    private byte[] pixels = NewPixels(Width, FirstHeight);
    private int height = FirstHeight;
    private int x, y, rowHeight;
    private int dirtyTop = int.MaxValue, dirtyBottom = -1;
    private bool grown = true;

    public Texture2D Texture { get; private set; }
    public int Height => height;
    public bool IsLoaded { get; private set; }

    /// <summary>Copies a glyph's coverage (one byte a pixel, none for a blank glyph) in with
    /// <paramref name="padding"/> free pixels around it; its place, or null when the atlas is full.</summary>
    public Rectangle? Place(int w, int h, ReadOnlySpan<byte> coverage, int padding)
    {
        int cw = w + 2 * padding, ch = h + 2 * padding;
        if (cw > Width) return null;
        if (x + cw > Width)
        {
            y += rowHeight;
            x = 0;
            rowHeight = 0;
        }
        while (y + ch > height)
            if (!Grow()) return null;
        int left = x + padding, top = y + padding;
        if (coverage.Length >= w * h)
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                    pixels[((top + row) * Width + left + col) * 2 + 1] = coverage[row * w + col];
        x += cw;
        rowHeight = Math.Max(rowHeight, ch);
        dirtyTop = Math.Min(dirtyTop, y);
        dirtyBottom = Math.Max(dirtyBottom, y + ch);
        return new Rectangle(left, top, w, h);
    }

    private bool Grow()
    {
        if (height >= MaxHeight) return false;
        int taller = Math.Min(MaxHeight, height * 2);
        var more = NewPixels(Width, taller);
        Array.Copy(pixels, more, pixels.Length);
        pixels = more;
        height = taller;
        grown = true;
        return true;
    }

    /// <summary>Sends what changed to the GPU: the whole texture after it grew, else the changed rows only.</summary>
    public void Upload()
    {
        if (grown)
        {
            if (IsLoaded) Raylib.UnloadTexture(Texture);
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            IsLoaded = true;
            grown = false;
        }
        else if (dirtyBottom > dirtyTop)
        {
            fixed (byte* p = &pixels[dirtyTop * Width * 2])
                Raylib.UpdateTextureRec(Texture, new Rectangle(0, dirtyTop, Width, dirtyBottom - dirtyTop), p);
        }
        dirtyTop = int.MaxValue;
        dirtyBottom = -1;
    }

    /// <summary>Grey and alpha, as raylib's own atlases are: white letters whose alpha is the coverage.</summary>
    private static byte[] NewPixels(int w, int h)
    {
        var p = new byte[w * h * 2];
        for (int i = 0; i < p.Length; i += 2) p[i] = 255;
        return p;
    }

    public void Dispose()
    {
        if (IsLoaded) Raylib.UnloadTexture(Texture);
        IsLoaded = false;
    }
}
