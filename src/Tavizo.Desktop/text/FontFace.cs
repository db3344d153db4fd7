using Raylib_cs;

namespace Tavizo.Desktop.Text;

/// <summary>
/// One font file, rasterised by raylib for just the characters the game has shown so far. A full
/// Chinese atlas would be far too large, so glyphs are added to the atlas as new characters appear:
/// a name typed in any script costs one glyph at a time, not a rebuild of all of them.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>Atlas size in pixels: large enough to stay sharp when a full-screen window magnifies it.</summary>
    public const int BaseSize = 96;
    private const int Padding = 2;

    private readonly MappedFile data;
    private readonly HashSet<int> wanted = new();
    private readonly List<int> pending = new();
    private readonly GlyphAtlas atlas = new();
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private int count;

    public FontFace(string path)
    {
        Name = Path.GetFileName(path);
        data = new MappedFile(path);
        try
        {
            Coverage = FontCoverage.Read(data.Bytes);
        }
        catch
        {
            data.Dispose();
            throw;
        }
        for (int c = 32; c < 127; c++)
            if (Coverage.Has(c) && wanted.Add(c)) pending.Add(c);
    }

    public string Name { get; }
    public FontCoverage Coverage { get; }
    public Font Font { get; private set; }
    public bool IsLoaded => atlas.IsLoaded;

    /// <summary>Notes the characters of a text this font will draw; true if any was new.</summary>
    public bool Want(string text)
    {
        bool added = false;
        foreach (var r in text.EnumerateRunes())
            if (Coverage.Has(r.Value) && wanted.Add(r.Value))
            {
                pending.Add(r.Value);
                added = true;
            }
        return added;
    }

    /// <summary>Rasterises the characters noted since the last call and adds them to the atlas.
    /// Call outside a drawing batch.</summary>
    public void Refresh()
    {
        if (pending.Count == 0) return;
        var codepoints = pending.ToArray();
        pending.Clear();
        GlyphInfo* fresh;
        fixed (int* cps = codepoints)
            fresh = Raylib.LoadFontData(data.Start, data.Length, BaseSize, cps, codepoints.Length, FontType.Default);
        if (fresh == null) throw new InvalidDataException($"raylib could not read the font {Name}");

        glyphs = (GlyphInfo*)Raylib.MemRealloc(glyphs, (uint)(sizeof(GlyphInfo) * (count + codepoints.Length)));
        recs = (Rectangle*)Raylib.MemRealloc(recs, (uint)(sizeof(Rectangle) * (count + codepoints.Length)));
        // Tallest first packs the shelves tighter.
        foreach (int i in Enumerable.Range(0, codepoints.Length).OrderByDescending(i => fresh[i].Image.Height))
        {
            var g = fresh[i];
            int w = Math.Max(0, g.Image.Width), h = Math.Max(0, g.Image.Height);
            var coverage = g.Image.Format == PixelFormat.UncompressedGrayscale && g.Image.Data != null
                ? new ReadOnlySpan<byte>(g.Image.Data, w * h) : default;
            // A full atlas leaves the character out: raylib then draws its fallback glyph.
            if (atlas.Place(w, h, coverage, Padding) is { } place)
            {
                recs[count] = place;
                glyphs[count] = g with { Image = default };
                count++;
            }
            Raylib.UnloadImage(g.Image);
        }
        Raylib.MemFree(fresh);
        atlas.Upload();
        Font = new Font
        {
            BaseSize = BaseSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = atlas.Texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }

    public void Dispose()
    {
        atlas.Dispose();
        data.Dispose();
        Raylib.MemFree(glyphs);
        Raylib.MemFree(recs);
        glyphs = null;
        recs = null;
        count = 0;
    }
}
