using Raylib_cs;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// The still part of a scene: the longest run of draws at the bottom of the list that has not changed
/// for a few frames (sky, ground, trees, a menu's whole screen), drawn once into an opaque picture of
/// the window's own size and laid down each frame in one unblended pass. It is drawn again only when
/// that run changes (a resize, a tree that changes, the weather) or grows.
/// </summary>
public sealed class Backdrop : IDisposable
{
    /// <summary>Frames a draw must stay the same before it joins: moving things never thrash the picture.</summary>
    public const int StableFrames = 10;

    private readonly List<DrawKey> held = new();
    private List<DrawKey> previous = new();
    private int[] ages = [];
    private RenderTexture2D target;
    private bool loaded;

    /// <summary>How many draws at the bottom of this frame's list the picture holds; 0 when it holds none.</summary>
    public int Holds { get; private set; }

    /// <summary>Times the picture has been drawn, for tests.</summary>
    public int Redraws { get; private set; }

    /// <summary>
    /// Brings the picture up to date for this frame's draws. Call outside any drawing. <paramref name="paint"/>
    /// draws the first n draws of the list (and whatever lies under them) into the current target.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawKey> keys, int width, int height, Action<int> paint)
    {
        Age(keys);
        bool sameSize = loaded && target.Texture.Width == width && target.Texture.Height == height;
        int usable = sameSize && StartsWith(keys, held) ? held.Count : 0;
        int still = 0;
        while (still < keys.Count && ages[still] >= StableFrames) still++;
        if (still > usable)
        {
            Redraw(keys, still, width, height, paint);
            usable = still;
        }
        Holds = usable;
    }

    /// <summary>Lays the picture over the whole target; the caller has checked <see cref="Holds"/>.</summary>
    public void Draw()
    {
        // Opaque everywhere, so blending would only read pixels it then overwrites.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var t = target.Texture;
        Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), System.Numerics.Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets the picture, so the next frame draws everything itself.</summary>
    public void Clear()
    {
        held.Clear();
        Holds = 0;
    }

    private void Age(IReadOnlyList<DrawKey> keys)
    {
        var aged = new int[keys.Count];
        for (int i = 0; i < keys.Count && i < previous.Count && keys[i] == previous[i]; i++)
            aged[i] = (i < ages.Length ? ages[i] : 0) + 1;
        ages = aged;
        previous = new List<DrawKey>(keys);
    }

    private static bool StartsWith(IReadOnlyList<DrawKey> keys, List<DrawKey> prefix)
    {
        if (prefix.Count == 0 || prefix.Count > keys.Count) return false;
        for (int i = 0; i < prefix.Count; i++)
            if (keys[i] != prefix[i]) return false;
        return true;
    }

    private void Redraw(IReadOnlyList<DrawKey> keys, int count, int width, int height, Action<int> paint)
    {
        if (!loaded || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (loaded) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(width, height);
            loaded = true;
        }
        Raylib.BeginTextureMode(target);
        paint(count);
        Raylib.EndTextureMode();
        held.Clear();
        for (int i = 0; i < count; i++) held.Add(keys[i]);
        Redraws++;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
        held.Clear();
    }
}
