using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// One texture per sprite, made the first time the sprite is drawn. The sprite's pixels are let go
/// once they are in the texture, so a picture is held once; the texture lives as long as its sprite,
/// or, for a picture the picture store keeps on disk, until a while after the scene that drew it last
/// has given way to another: it loads again in a moment if a later scene draws it. Within one scene
/// nothing is let go, so play never waits for a picture it showed before.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private sealed class Entry(Texture2D texture, bool opaque, WeakReference<Sprite> owner, bool onDisk)
    {
        public readonly Texture2D Texture = texture;
        public long Bytes => (long)Texture.Width * Texture.Height * 4;
        public readonly bool Opaque = opaque;
        public readonly WeakReference<Sprite> Owner = owner;
        public readonly bool OnDisk = onDisk;
        public long LastUsed;
        public int LastScene;
    }

    // Scenes make new sprites when they are rebuilt (a downloaded picture, say); the textures of sprites
    // that are gone are let go now and then so a long session does not pile up video memory.
    private const long SweepFrames = 600;
    // A picture of an earlier scene is kept this long (two seconds) after it was last drawn, for a fade from
    // that scene; a later return loads it from disk again in a moment. Kept longer, the pictures of two or
    // three scenes passed through quickly (a level, the map, the menu) all wait at once.
    internal const long KeptAfterScene = 120;

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Entry> textures = new();
    private readonly List<Entry> all = new();
    private readonly Func<Bitmap, Texture2D> load;
    private readonly Action<Texture2D> unload;
    private long frame;
    private int scene;
    private long nextSweep = -1;

    /// <summary>Textures in the window's GL context.</summary>
    public TextureCache() : this(Load, Raylib.UnloadTexture)
    {
    }

    /// <param name="load">Makes a sprite's texture from its pixels.</param>
    /// <param name="unload">Lets a texture go.</param>
    internal TextureCache(Func<Bitmap, Texture2D> load, Action<Texture2D> unload)
    {
        this.load = load;
        this.unload = unload;
    }

    public Texture2D Get(Sprite sprite) => Find(sprite).Texture;

    /// <summary>Counts the scenes shown: the textures of the ones before may be let go.</summary>
    public void SceneChanged()
    {
        scene++;
        nextSweep = frame + KeptAfterScene + 1;
    }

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
        if (textures.TryGetValue(sprite, out var entry))
        {
            (entry.LastUsed, entry.LastScene) = (frame, scene);
            return entry;
        }
        var bitmap = sprite.Pixels;
        entry = new Entry(load(bitmap), Opaque(bitmap), new WeakReference<Sprite>(sprite), sprite.IsOnDisk) { LastUsed = frame, LastScene = scene };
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
        if (++frame % SweepFrames != 0 && frame != nextSweep) return;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var e = all[i];
            bool gone = !e.Owner.TryGetTarget(out var sprite);
            if (!gone && !(e.OnDisk && e.LastScene < scene && frame - e.LastUsed > KeptAfterScene)) continue;
            if (sprite != null) textures.Remove(sprite);
            unload(e.Texture);
            Bytes -= e.Bytes;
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
        foreach (var entry in all) unload(entry.Texture);
        all.Clear();
        Bytes = 0;
        textures.Clear();
    }
}
