using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// One texture per sprite, made the first time the sprite is drawn. The sprite's pixels are let go
/// once they are in the texture, so a picture is held once; the texture lives as long as its sprite.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry(Texture2D texture, bool opaque, WeakReference<Sprite> owner)
    {
        public readonly Texture2D Texture = texture;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
        public readonly bool Opaque = opaque;
        public readonly WeakReference<Sprite> Owner = owner;
    }

    // Scenes make new sprites when they are rebuilt (a downloaded picture, say); the textures of sprites
    // that are gone are let go now and then so a long session does not pile up video memory.
    private const long SweepFrames = 600;

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Entry> textures = new();
    private readonly List<Entry> all = new();
    private long frame;

    public Texture2D Get(Sprite sprite) => Find(sprite).Texture;

    /// <summary>Whether every pixel of the sprite's picture is fully opaque, so that it hides what lies under it.</summary>
    public bool IsOpaque(Sprite sprite) => Find(sprite).Opaque;

    /// <summary>Whether the sprite has its texture; safe from any thread.</summary>
    public bool Has(Sprite sprite) => textures.TryGetValue(sprite, out _);

    /// <summary>Textures made so far, for telling when pictures have been uploaded.</summary>
    public int Uploads { get; private set; }

    /// <summary>Pixel bytes of the textures held now: the software GL keeps that much in the process.</summary>
    public long Bytes { get; private set; }

    private Entry Find(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var entry)) return entry;
        var bitmap = sprite.Pixels;
        entry = new Entry(Load(bitmap), Opaque(bitmap), new WeakReference<Sprite>(sprite));
        textures.Add(sprite, entry);
        all.Add(entry);
        Uploads++;
        Bytes += entry.Bytes;
        sprite.Release();
        return entry;
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void EndFrame()
    {
        if (++frame % SweepFrames != 0) return;
        for (int i = all.Count - 1; i >= 0; i--)
            if (!all[i].Owner.TryGetTarget(out _))
            {
                Raylib.UnloadTexture(all[i].Texture);
                Bytes -= all[i].Bytes;
                all.RemoveAt(i);
            }
    }

    private static bool Opaque(Bitmap bitmap)
    {
        var px = bitmap.Pixels;
        if (px.Length == 0) return false;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    private static Texture2D Load(Bitmap bitmap)
    {
        if (bitmap.Width <= 0 || bitmap.Height <= 0) bitmap = new Bitmap(1, 1);
        // In place: only invisible pixels change, so a picture painted again looks the same.
        EdgeBleed.ApplyInPlace(bitmap.Pixels, bitmap.Width, bitmap.Height);
        fixed (byte* p = bitmap.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = bitmap.Width,
                Height = bitmap.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            // Repeating (the default) lets bilinear filtering pull the far edge's pixels in as a thin seam.
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public void Dispose()
    {
        foreach (var entry in all) Raylib.UnloadTexture(entry.Texture);
        all.Clear();
        Bytes = 0;
        textures.Clear();
    }
}
