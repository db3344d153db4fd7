using Raylib_cs;

namespace Tavizo.Desktop.Text;

/// <summary>
/// One font file, rasterised by raylib for just the characters the game has shown so far. A full
/// Chinese atlas would be far too large, so the atlas is rebuilt for the union whenever a new
/// character appears (rare after the first screens).
/// </summary>
public sealed class FontFace : IDisposable
{
    /// <summary>Atlas size in pixels: large enough to stay sharp when a full-screen window magnifies it.</summary>
    public const int BaseSize = 96;

    private readonly byte[] data;
    private readonly SortedSet<int> loaded = new();
    private bool dirty = true;

    public FontFace(string path)
    {
        Name = Path.GetFileName(path);
        data = File.ReadAllBytes(path);
        Coverage = FontCoverage.Read(data);
        for (int c = 32; c < 127; c++) if (Coverage.Has(c)) loaded.Add(c);
    }

    public string Name { get; }
    public FontCoverage Coverage { get; }
    public Font Font { get; private set; }
    public bool IsLoaded { get; private set; }

    /// <summary>Notes the characters of a text this font will draw; true if any was new.</summary>
    public bool Want(string text)
    {
        bool added = false;
        foreach (var r in text.EnumerateRunes())
            if (Coverage.Has(r.Value) && loaded.Add(r.Value)) added = true;
        dirty |= added;
        return added;
    }

    /// <summary>Rebuilds the atlas if characters were added. Call outside a drawing batch.</summary>
    public void Refresh()
    {
        if (!dirty) return;
        dirty = false;
        if (IsLoaded) Raylib.UnloadFont(Font);
        IsLoaded = false;
        Font = Build(data, loaded.ToArray());
        IsLoaded = true;
    }

    private const int Padding = 2;

    /// <summary>Rasterises the characters with raylib and lays them out in an atlas of our own packing.</summary>
    private unsafe Font Build(byte[] file, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* f = file)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(f, file.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidDataException($"raylib could not read the font {Name}");

        int count = codepoints.Length;
        var boxes = new (int W, int H)[count];
        for (int i = 0; i < count; i++) boxes[i] = (Math.Max(0, glyphs[i].Image.Width), Math.Max(0, glyphs[i].Image.Height));
        var (width, height, places) = ShelfPacker.Pack(boxes, Padding);

        // Grey and alpha, as raylib's own atlases are: white letters whose alpha is the coverage.
        var pixels = new byte[width * height * 2];
        for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * Math.Max(1, count)));
        for (int i = 0; i < count; i++)
        {
            var (w, h) = boxes[i];
            var (x, y) = places[i];
            recs[i] = new Rectangle(x, y, w, h);
            var src = (byte*)glyphs[i].Image.Data;
            if (src == null || glyphs[i].Image.Format != PixelFormat.UncompressedGrayscale) continue;
            for (int row = 0; row < h; row++)
                for (int col = 0; col < w; col++)
                    pixels[((y + row) * width + x + col) * 2 + 1] = src[row * w + col];
        }

        Texture2D texture;
        fixed (byte* p = pixels)
        {
            var atlas = new Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(atlas);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        if (IsLoaded) Raylib.UnloadFont(Font);
        IsLoaded = false;
    }
}
