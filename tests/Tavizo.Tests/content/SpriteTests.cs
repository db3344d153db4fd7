/*
 * Paints the sprites of both catalogues and checks their bitmap size, buffer length and share of
 * visible pixels. Problems are gathered in a list and asserted at the end, so one run names all
 * the failing sprites, and contact sheets can still be written when some fail.
 */
using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

public class SpriteTests
{
    [Fact]
    public void Every_sprite_paints_at_its_declared_size_with_visible_pixels()
    {
        var world = Art.WorldCatalogue().ToHashSet();
        var sprites = world.Concat(Art.ScreenCatalogue()).ToList();
        var problems = new List<string>();
        foreach (var s in sprites)
        {
            var b = s.Pixels;
            // World sprites declare their size in world units, screen sprites directly in pixels.
            float perUnit = world.Contains(s) ? Art.PixelsPerUnit : 1;
            int w = (int)(s.Size.X * perUnit), h = (int)(s.Size.Y * perUnit);
            if (b.Width != w || b.Height != h) problems.Add($"{s.Name}: {b.Width}×{b.Height}, declared {w}×{h}");
            if (b.Pixels.Length != b.Width * b.Height * 4) problems.Add($"{s.Name}: buffer of {b.Pixels.Length} bytes");
            int visible = 0;
            // Alpha is the fourth byte of a pixel; 32 or less counts as invisible.
            for (int i = 3; i < b.Pixels.Length; i += 4) if (b.Pixels[i] > 32) visible++;
            // One pixel in a hundred must show: a 40×50 sprite needs at least 20.
            if (visible < b.Width * b.Height / 100) problems.Add($"{s.Name}: only {visible} visible pixels");
        }
        var sheetPath = Environment.GetEnvironmentVariable("TAVIZO_CONTACT_SHEET");
        if (!string.IsNullOrEmpty(sheetPath))
        {
            PngFile.Write(sheetPath, ContactSheet.Render(sprites));
            // ChangeExtension swaps the ending, so sheet.png gives sheet.large.png beside it.
            PngFile.Write(System.IO.Path.ChangeExtension(sheetPath, ".large.png"), ContactSheet.Render(sprites, tile: 420, columns: 6));
            var characters = sprites.Where(s => s.Name.StartsWith("hero", StringComparison.Ordinal) || s.Name.StartsWith("monkey-brown", StringComparison.Ordinal) || s.Name.StartsWith("banner", StringComparison.Ordinal)).ToList();
            PngFile.Write(System.IO.Path.ChangeExtension(sheetPath, ".characters.png"), ContactSheet.Render(characters, tile: 300, columns: 4));
        }
        Assert.Empty(problems);
    }
}
