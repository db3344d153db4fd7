/*
 * Render lays out an opaque checkered grid of tiles, then blends each sprite over its own tile,
 * scaled to fit and centred.
 */
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

/// <summary>Every sprite on one picture, each scaled into a tile over a checkerboard so transparency shows.</summary>
internal static class ContactSheet
{
    public static Bitmap Render(IReadOnlyList<Sprite> sprites, int tile = 200, int columns = 8)
    {
        // Rounds up, so that 9 sprites in 8 columns get (9 + 7) / 8 = 2 rows.
        int rows = (sprites.Count + columns - 1) / columns;
        var sheet = new Bitmap(columns * tile, rows * tile);
        for (int y = 0; y < sheet.Height; y++)
            for (int x = 0; x < sheet.Width; x++)
            {
                byte g = ((x / 10 + y / 10) & 1) == 0 ? (byte)200 : (byte)150;
                int k = (y * sheet.Width + x) * 4;
                sheet.Pixels[k] = sheet.Pixels[k + 1] = sheet.Pixels[k + 2] = g;
                sheet.Pixels[k + 3] = 255;
            }
        for (int i = 0; i < sprites.Count; i++)
        {
            var b = sprites[i].Pixels;
            // The smaller ratio keeps the proportions and leaves at least 4 pixels free on each
            // side; small sprites are enlarged.
            float s = MathF.Min((tile - 8f) / b.Width, (tile - 8f) / b.Height);
            int w = Math.Max(1, (int)(b.Width * s)), h = Math.Max(1, (int)(b.Height * s));
            int ox = i % columns * tile + (tile - w) / 2, oy = i / columns * tile + (tile - h) / 2;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // Takes the nearest source pixel; the limit keeps float rounding from reading
                    // past the last one.
                    int sx = Math.Min(b.Width - 1, (int)(x / s)), sy = Math.Min(b.Height - 1, (int)(y / s));
                    int src = (sy * b.Width + sx) * 4, dst = ((oy + y) * sheet.Width + ox + x) * 4;
                    // The sheet is already opaque, so only the colours are blended and its alpha
                    // stays 255.
                    float a = b.Pixels[src + 3] / 255f;
                    for (int c = 0; c < 3; c++)
                        sheet.Pixels[dst + c] = (byte)(b.Pixels[src + c] * a + sheet.Pixels[dst + c] * (1 - a));
                }
        }
        return sheet;
    }
}
