using System.Collections.Concurrent;
using Tavizo.Platform;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Paints pictures before a frame asks for them. A scene's world pictures (the play field's, hidden ones
/// too) are painted one at a time on a background thread; what a frame draws and is not painted yet is
/// painted as the renderer uploads it. Canvases reuse the scratch of the picture before; the background
/// thread collects after each large picture, so garbage does not pile up while it paints, and when a
/// burst of painting is over the scratch is let go and the heap compacted. A picture the picture store
/// keeps on disk is let go once painted, and loads when first drawn.
/// </summary>
public sealed class PaintAhead : IDisposable
{
    // Below this, what painting and loading left behind is not worth a collection. Play makes next to no
    // garbage of its own, so what a scene's opening left would otherwise stay until far into the scene.
    private const long CollectAfterBytes = 4L << 20;

    // A picture that made this much scratch is collected after on the background thread.
    private const long LargePictureBytes = 8L << 20;

    private readonly BlockingCollection<Action> queue = new();
    private readonly CancellationTokenSource stop = new();
    private readonly TimeSpan stopWait;
    private readonly Func<Sprite, bool> uploaded;
    private int lastUploads;
    private readonly Thread worker;
    private (int Scene, int Variant, bool Beyond) lastScene = (int.MinValue, 0, false);
    private long allocatedAtCollect = GC.GetTotalAllocatedBytes();
    private int busy;
    private int painted;

    /// <param name="uploaded">Whether a sprite is in a texture already, its pixels let go: it needs no painting.</param>
    /// <param name="stopWait">How long closing waits for the picture being painted (five seconds unless said).</param>
    public PaintAhead(Func<Sprite, bool> uploaded, TimeSpan? stopWait = null)
    {
        this.uploaded = uploaded;
        this.stopWait = stopWait ?? TimeSpan.FromSeconds(5);
        worker = new Thread(Work) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "paint ahead" };
        worker.Start();
    }

    /// <summary>
    /// When a new scene has opened, hands the pictures of its world (shown or not: a power-up, the
    /// weather, the lightning can appear at any moment of play) to the background thread, with
    /// <paramref name="more"/>. The panels and buttons of the screen are painted when they first show:
    /// painted ahead, the many panels a player may never open would hold their memory for the whole run.
    /// </summary>
    /// <param name="onlyShown">Of the scene's own pictures, only those shown as it opens: the rest is in
    /// <paramref name="more"/> if the scene can show it at all.</param>
    /// <param name="variant">Tells one visit of the scene from another that shows other pictures (the
    /// play scene's level).</param>
    /// <param name="beyond">Whether the window shows the world beyond the portrait view: the scenery's
    /// copies there are painted ahead only then, and when the window is first made that wide.</param>
    public void Scene(Engine engine, Func<IEnumerable<Sprite>>? more = null, bool onlyShown = false, int variant = 0, bool beyond = true)
    {
        if ((engine.SceneIndex, variant, beyond) == lastScene) return;
        lastScene = (engine.SceneIndex, variant, beyond);
        var sprites = engine.FindAll<SpriteRenderer>()
            .Where(r => (!onlyShown || r.Object.ActiveInHierarchy) && (beyond || !r.OnlyBeyond)).Select(r => r.Sprite)
            .Concat(more?.Invoke() ?? [])
            .OfType<Sprite>().Distinct();
        foreach (var s in sprites)
            // One kept on disk loads in a moment when first drawn, and holds no memory until then.
            if (!s.IsPainted && !uploaded(s) && !s.IsOnDisk) queue.Add(() => Paint(s));
    }

    /// <summary>
    /// Starts painting (or loading from the picture store) pictures a frame about to be drawn will show,
    /// each on a thread of the pool, side by side: the frame then waits only for the slowest, and for none
    /// of them while the host goes on getting ready. Painted this way, a picture waits for its upload.
    /// </summary>
    public void Soon(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites)
            if (!s.IsPainted && !uploaded(s))
                // A picture that fails to paint here is painted again as the frame draws it, which tells why.
                ThreadPool.QueueUserWorkItem(static sprite =>
                {
                    try
                    {
                        _ = sprite.Pixels;
                    }
                    catch (Exception)
                    {
                    }
                }, s, preferLocal: false);
    }

    /// <summary>Synthesises sounds in the background, after the pictures handed over so far.</summary>
    public void Sounds(IEnumerable<SoundClip> clips)
    {
        foreach (var c in clips) queue.Add(() => _ = c.Samples);
    }

    /// <summary>True once everything handed over so far is done.</summary>
    public bool Idle => queue.Count == 0 && Volatile.Read(ref busy) == 0;

    /// <summary>
    /// Call once a frame, after drawing. When a burst of painting is over and has left enough behind, the
    /// heap is compacted so that it gives the memory back rather than keeping what it grew to for the
    /// whole run. Frames that paint nothing never collect here, so steady play is never paused by it.
    /// </summary>
    /// <param name="uploads">How many textures the renderer has made so far: each new one leaves pixels behind.</param>
    public void Trim(int uploads)
    {
        if (uploads != lastUploads) Interlocked.Exchange(ref painted, 1);
        lastUploads = uploads;
        if (Volatile.Read(ref painted) == 0 || !Idle) return;
        Interlocked.Exchange(ref painted, 0);
        if (GC.GetTotalAllocatedBytes() - allocatedAtCollect + Content.CanvasScratch.HeldBytes < CollectAfterBytes) return;
        Content.CanvasScratch.Drop();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        allocatedAtCollect = GC.GetTotalAllocatedBytes();
    }

    private void Paint(Sprite sprite)
    {
        if (sprite.IsPainted || uploaded(sprite)) return;
        _ = sprite.Pixels;
        // Kept on disk now, it loads in a moment when first drawn: until then it holds no memory.
        if (sprite.IsOnDisk) sprite.Release();
        Interlocked.Exchange(ref painted, 1);
    }

    private void Work()
    {
        try
        {
            foreach (var work in queue.GetConsumingEnumerable(stop.Token))
            {
                Interlocked.Exchange(ref busy, 1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                work();
                // Large scratch is only collected with the oldest generation, which would otherwise wait while
                // picture after picture piles up more; collected now, the next picture reuses its space.
                if (GC.GetAllocatedBytesForCurrentThread() - before > LargePictureBytes) GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                Interlocked.Exchange(ref busy, 0);
            }
        }
        catch (OperationCanceledException)
        {
            // Closing: what is still queued is not worth painting.
        }
    }

    /// <summary>
    /// Stops the background thread: what is queued is dropped, the picture being painted is waited for a
    /// moment. A thread still painting after that (a slow machine) ends with the process; the queue it
    /// reads from is then left to it rather than pulled from under it.
    /// </summary>
    public void Dispose()
    {
        stop.Cancel();
        queue.CompleteAdding();
        if (!worker.Join(stopWait)) return;
        queue.Dispose();
        stop.Dispose();
    }
}
