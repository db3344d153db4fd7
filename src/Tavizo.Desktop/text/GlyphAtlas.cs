using Raylib_cs;

namespace Tavizo.Desktop.Text;

/// <summary>
/// The texture a font's glyphs are drawn from, filled a few glyphs at a time: each new glyph goes
/// on the current shelf or a new one below it, and only the new glyphs are sent to the GPU. The
/// texture grows downwards when the shelves run out, up to the largest size a texture may have; the
/// atlas keeps no copy of its pixels beside the texture's own, but reads them back when it grows.
/// We pack our own atlases because raylib's packer corrupts memory when its first guess of the
/// atlas size turns out too small.
/// </summary>
public sealed unsafe class GlyphAtlas : IDisposable
{
    public const int Width = 2048;
    /// <summary>The largest texture side the GPUs of our players all take.</summary>
    public const int MaxHeight = 8192;
    private const int FirstHeight = 128;

    // Glyphs placed since the last upload, each with its pixels in the texture's own form.
    private readonly List<(Rectangle Place, byte[] Pixels)> pending = new();
    private int height = FirstHeight;
    private int x, y, rowHeight;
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
        if (w > 0 && h > 0 && coverage.Length >= w * h)
        {
            var glyph = NewPixels(w, h);
            for (int i = 0; i < w * h; i++) glyph[i * 2 + 1] = coverage[i];
            pending.Add((new Rectangle(left, top, w, h), glyph));
        }
        x += cw;
        rowHeight = Math.Max(rowHeight, ch);
        return new Rectangle(left, top, w, h);
    }

    private bool Grow()
    {
        if (height >= MaxHeight) return false;
        height = Math.Min(MaxHeight, height * 2);
        grown = true;
        return true;
    }

    /// <summary>Sends what changed to the GPU: a taller texture with the old one's pixels after it grew,
    /// then the new glyphs.</summary>
    public void Upload()
    {
        if (grown)
        {
            var pixels = NewPixels(Width, height);
            if (IsLoaded)
            {
                // The glyphs so far, read back from the texture they went into.
                var old = Raylib.LoadImageFromTexture(Texture);
                try
                {
                    if (old.Data != null && old.Format == PixelFormat.UncompressedGrayAlpha && old.Width == Width)
                        new ReadOnlySpan<byte>(old.Data, old.Width * old.Height * 2).CopyTo(pixels);
                }
                finally
                {
                    Raylib.UnloadImage(old);
                }
                Raylib.UnloadTexture(Texture);
            }
            fixed (byte* p = pixels)
            {
                var image = new Image { Data = p, Width = Width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                Texture = Raylib.LoadTextureFromImage(image);
            }
            Raylib.SetTextureFilter(Texture, TextureFilter.Bilinear);
            IsLoaded = true;
            grown = false;
        }
        foreach (var (place, glyph) in pending)
            fixed (byte* p = glyph)
                Raylib.UpdateTextureRec(Texture, place, p);
        pending.Clear();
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
        pending.Clear();
    }
}
