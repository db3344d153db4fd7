using Raylib_cs;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>One texture per sprite, made the first time the sprite is drawn.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    // Scenes make new sprites when they are rebuilt; textures of sprites no longer drawn are let go
    // after a while so a long session does not pile up video memory.
    private const long IdleFrames = 1800;

    private readonly Dictionary<Sprite, (Texture2D Texture, bool Opaque, long LastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private long frame;

    public Texture2D Get(Sprite sprite) => Entry(sprite).Texture;

    /// <summary>Whether every pixel of the sprite's picture is fully opaque, so that it hides what lies under it.</summary>
    public bool IsOpaque(Sprite sprite) => Entry(sprite).Opaque;

    private (Texture2D Texture, bool Opaque, long LastUsed) Entry(Sprite sprite)
    {
        if (textures.TryGetValue(sprite, out var entry))
        {
            if (entry.LastUsed != frame) textures[sprite] = entry = entry with { LastUsed = frame };
            return entry;
        }
        var bitmap = sprite.Pixels;
        entry = (Load(bitmap), Opaque(bitmap), frame);
        textures[sprite] = entry;
        return entry;
    }

    private static bool Opaque(Bitmap bitmap)
    {
        var px = bitmap.Pixels;
        if (px.Length == 0) return false;
        for (int i = 3; i < px.Length; i += 4)
            if (px[i] != 255) return false;
        return true;
    }

    /// <summary>Called once a frame, after drawing.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 600 != 0) return;
        foreach (var (sprite, entry) in textures.ToArray())
            if (frame - entry.LastUsed > IdleFrames)
            {
                Raylib.UnloadTexture(entry.Texture);
                textures.Remove(sprite);
            }
    }

    private static Texture2D Load(Bitmap bitmap)
    {
        if (bitmap.Width <= 0 || bitmap.Height <= 0) bitmap = new Bitmap(1, 1);
        var pixels = EdgeBleed.Apply(bitmap.Pixels, bitmap.Width, bitmap.Height);
        fixed (byte* p = pixels)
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
        foreach (var entry in textures.Values) Raylib.UnloadTexture(entry.Texture);
        textures.Clear();
    }
}
