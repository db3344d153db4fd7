using System.Numerics;
using Raylib_cs;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// A still part of a scene drawn once into a picture of the window's own size and laid down each frame
/// in one pass. The bottom picture (the backdrop) holds the longest run of draws at the start of the list
/// that has not changed for a few frames (sky, ground, trees, a menu's whole screen); it is opaque and
/// laid down unblended. The top picture holds such a run at the end of the list (the level buttons above
/// the map's drifting clouds); it is transparent, premultiplied, and laid over what moves beneath it.
/// Each is drawn again only when its run changes (a resize, a tree that changes, the weather) or grows;
/// it grows only by draws that have stayed the same for a second, so that a button that blinks never
/// joins it only to leave it again. A picture that has held nothing for a while is let go.
/// </summary>
public sealed class StillPicture : IDisposable
{
    /// <summary>Frames a draw must stay the same before it joins: moving things never thrash the picture.</summary>
    public const int StableFrames = 10;

    /// <summary>Frames a draw must stay the same before it joins a picture that already holds others.</summary>
    public const int GrowFrames = 60;

    /// <summary>Frames a picture may hold nothing before its target is let go.</summary>
    public const int IdleFrames = 120;

    private readonly bool top;
    private readonly int fewest;
    private readonly List<DrawKey> held = new();
    private List<DrawKey> previous = new();
    private List<DrawKey> spareKeys = new();
    private int[] ages = [];
    private int[] spareAges = [];
    private RenderTexture2D target;
    private bool loaded;
    private int idle;

    /// <param name="top">The run at the end of the list rather than at the start.</param>
    /// <param name="fewest">The fewest draws worth a picture: laying one down costs a pass over the window.</param>
    public StillPicture(bool top, int fewest = 1)
    {
        this.top = top;
        this.fewest = fewest;
    }

    /// <summary>How many draws at the start (or, for the top picture, the end) of this frame's list the
    /// picture holds; 0 when it holds none.</summary>
    public int Holds { get; private set; }

    /// <summary>Counts the picture's redraws: what was made from it is out of date when this moves on.</summary>
    internal int Version { get; private set; }

    /// <summary>
    /// Brings the picture up to date for this frame's draws, of which it may take at most
    /// <paramref name="limit"/>. Call outside any drawing. <paramref name="paint"/> draws the run of n
    /// draws (and, for the bottom picture, what lies under them) into the current target.
    /// </summary>
    public void Prepare(IReadOnlyList<DrawKey> keys, int limit, int width, int height, Action<int> paint)
    {
        Age(keys);
        bool sameSize = loaded && target.Texture.Width == width && target.Texture.Height == height;
        int usable = sameSize && held.Count <= limit && Matches(keys, held) ? held.Count : 0;
        int still = Settled(keys.Count, limit, usable > 0 ? GrowFrames : StableFrames);
        if (still > usable && still >= fewest)
        {
            Redraw(keys, still, width, height, paint);
            usable = still;
        }
        Holds = usable;
        idle = usable > 0 ? 0 : idle + 1;
        if (idle >= IdleFrames && loaded) Dispose();
    }

    /// <summary>The number of draws at the picture's end of the list that have stayed the same for as many frames.</summary>
    private int Settled(int count, int limit, int frames)
    {
        int n = 0;
        while (n < count && n < limit && ages[n] >= frames) n++;
        return n;
    }

    /// <summary>Lays the picture over the whole target, or only those boxes of it, each where it belongs;
    /// the caller has checked <see cref="Holds"/>.</summary>
    public void Draw(IReadOnlyList<PixelBox>? parts = null) => LayDown(target, transparent: top, parts);

    /// <summary>Lays a picture of the target's size over it, or only those boxes of it: a transparent one
    /// premultiplied, an opaque one copied as it stands (or, where the target takes no copy, unblended).</summary>
    internal static void LayDown(RenderTexture2D picture, bool transparent, IReadOnlyList<PixelBox>? parts = null)
    {
        if (!transparent && FramebufferCopy.Into(picture, parts)) return;
        var t = picture.Texture;
        if (transparent) Blending.Premultiplied();
        else
        {
            // Opaque everywhere, so blending would only read pixels it then overwrites.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
        }
        if (parts is null) Raylib.DrawTextureRec(t, new Rectangle(0, 0, t.Width, -t.Height), Vector2.Zero, Color.White);
        else
            for (int i = 0; i < parts.Count; i++)
            {
                var p = parts[i];
                // The picture's rows run bottom up.
                var source = new Rectangle(p.X, t.Height - p.Bottom, p.Width, -p.Height);
                Raylib.DrawTextureRec(t, source, new Vector2(p.X, p.Y), Color.White);
            }
        if (transparent) Blending.Normal();
        else
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
    }

    private DrawKey At(IReadOnlyList<DrawKey> keys, int i) => top ? keys[keys.Count - 1 - i] : keys[i];

    // Two sets of ages and keys, this frame's and the last, swapped each frame rather than made anew.
    private void Age(IReadOnlyList<DrawKey> keys)
    {
        if (spareAges.Length < keys.Count) spareAges = new int[Math.Max(keys.Count, spareAges.Length * 2)];
        var aged = spareAges;
        Array.Clear(aged);
        for (int i = 0; i < keys.Count && i < previous.Count && !At(keys, i).Live && At(keys, i) == At(previous, i); i++)
            aged[i] = ages[i] + 1;
        (ages, spareAges) = (aged, ages);
        spareKeys.Clear();
        for (int i = 0; i < keys.Count; i++) spareKeys.Add(keys[i]);
        (previous, spareKeys) = (spareKeys, previous);
    }

    private bool Matches(IReadOnlyList<DrawKey> keys, List<DrawKey> run)
    {
        if (run.Count == 0 || run.Count > keys.Count) return false;
        for (int i = 0; i < run.Count; i++)
            if (At(keys, i) != run[i]) return false;
        return true;
    }

    private void Redraw(IReadOnlyList<DrawKey> keys, int count, int width, int height, Action<int> paint)
    {
        if (!loaded || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (loaded) Raylib.UnloadRenderTexture(target);
            target = ColourTarget.Load(width, height);
            loaded = true;
        }
        Raylib.BeginTextureMode(target);
        if (top)
        {
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Blending.BeginPicture();
            paint(count);
            Blending.EndPicture();
        }
        else paint(count);
        Raylib.EndTextureMode();
        held.Clear();
        for (int i = 0; i < count; i++) held.Add(At(keys, i));
        Version++;
    }

    public void Dispose()
    {
        if (loaded) Raylib.UnloadRenderTexture(target);
        loaded = false;
        held.Clear();
    }
}
