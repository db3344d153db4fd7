using Tavizo.Content;
using Tavizo.Platform;

namespace Tavizo.Tests.Content;

[Collection(TestCollections.Game)]
public class MenuPainterTests
{
    /// <summary>
    /// The painter skips tiles that lie far outside a shape and covers whole those far inside. Every
    /// picture of the boot, the menu and the map, hidden panels included, must come out byte for byte
    /// as painting each pixel one by one gives it: a shape whose distance misleads the tiles shows here.
    /// </summary>
    [Fact]
    public void Skipping_tiles_paints_every_screen_picture_exactly_as_pixel_by_pixel()
    {
        using var session = new SessionFixture();
        var sprites = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        void Gather() => sprites.UnionWith(session.Engine.FindAll<ScreenImage>().Select(i => i.Sprite).OfType<Sprite>());
        Gather();
        session.UntilMenuReady();
        Gather();
        session.Press("normalPlay");
        session.UntilScene(Scenes.SceneIndex.Map);
        Gather();

        // Each picture paints on one thread of its own (the painters share nothing, and the switch is the thread's).
        var problems = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.ForEach(sprites, sprite =>
        {
            var quick = Paint(sprite, exhaustive: false);
            var exact = Paint(sprite, exhaustive: true);
            int differ = 0;
            for (int i = 0; i < quick.Length; i++) if (quick[i] != exact[i]) differ++;
            if (differ > 0) problems.Add($"{sprite.Name}: {differ} bytes differ");
        });
        Assert.True(sprites.Count > 20, $"only {sprites.Count} pictures found");
        Assert.Empty(problems);
    }

    [Fact]
    public void A_shape_smaller_than_a_tile_and_off_the_tile_centres_is_still_painted()
    {
        var p = new MenuPainter(40, 40);
        p.Fill(MenuPainter.Circle(13, 29, 1.5f), Rgba.White);
        Assert.Equal(255, p.Bitmap.Pixels[(29 * 40 + 13) * 4 + 3]);
    }

    private static byte[] Paint(Sprite sprite, bool exhaustive)
    {
        sprite.Release();
        MenuPainter.Exhaustive = exhaustive;
        try
        {
            return (byte[])sprite.Pixels.Pixels.Clone();
        }
        finally
        {
            MenuPainter.Exhaustive = false;
            sprite.Release();
        }
    }
}
