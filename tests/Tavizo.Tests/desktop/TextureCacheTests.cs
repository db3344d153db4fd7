using System.Numerics;
using Raylib_cs;
using Tavizo.Content;
using Tavizo.Desktop.Rendering;
using Tavizo.Platform;

namespace Tavizo.Tests.Desktop;

public sealed class TextureCacheTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("tavizo-textures-").FullName;
    private readonly List<uint> unloaded = new();
    private readonly TextureCache cache;
    private uint made;
    private int paints;

    public TextureCacheTests()
    {
        // The store is this thread's own: tests paint side by side.
        PictureStore.UseOnThisThread(new PictureStore(root, "build"));
        cache = new TextureCache(b => new Texture2D { Id = ++made, Width = b.Width, Height = b.Height, Format = PixelFormat.UncompressedR8G8B8A8 },
            t => unloaded.Add(t.Id));
    }

    public void Dispose()
    {
        PictureStore.UseOnThisThread(null);
        Directory.Delete(root, recursive: true);
    }

    private Bitmap Paint()
    {
        paints++;
        return new Bitmap(4, 2);
    }

    private Sprite Kept(string name) => Sprite.Painted(name, name, Vector2.One, Paint);

    private void Frames(int n, params Sprite[] drawn)
    {
        for (int i = 0; i < n; i++)
        {
            foreach (var s in drawn) cache.Get(s);
            cache.EndFrame();
        }
    }

    [Fact]
    public void A_picture_kept_on_disk_goes_a_while_after_its_scene_and_loads_again_when_drawn()
    {
        var menu = Kept("menu");
        var both = Kept("both");
        var notKept = new Sprite("not-kept", Vector2.One, Paint);
        Frames(1, menu, both, notKept);
        Assert.Equal(3 * 32, cache.Bytes);

        cache.SceneChanged();
        // The next scene draws only the picture both have; a fade from the last one still finds its pictures.
        Frames((int)TextureCache.KeptAfterScene - 10, both);
        Assert.Empty(unloaded);
        Frames(20, both);
        Assert.Equal([1u], unloaded);
        Assert.False(cache.Has(menu));
        Assert.True(cache.Has(both));
        // One that would have to be painted again stays.
        Assert.True(cache.Has(notKept));
        Assert.Equal(2 * 32, cache.Bytes);

        // Drawn again, it loads from disk: nothing is painted.
        int painted = paints;
        Assert.Equal(4u, cache.Get(menu).Id);
        Assert.Equal(painted, paints);
        Assert.Equal(3 * 32, cache.Bytes);
    }

    [Fact]
    public void Within_one_scene_nothing_is_let_go()
    {
        var lightning = Kept("lightning");
        Frames(1, lightning);
        // Shown once, then not for a long time: it may come again at any moment of play.
        Frames(5000);
        Assert.Empty(unloaded);
        Assert.True(cache.Has(lightning));
    }
}
