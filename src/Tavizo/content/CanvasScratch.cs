namespace Tavizo.Content;

/// <summary>
/// The float buffers of canvases, their layers, clip masks and blurs. A picture at 16 bytes a pixel,
/// with a layer or two, makes tens of megabytes of scratch; handed back when the picture is done, the
/// next picture of the same size paints in the same buffers instead of piling up garbage that the heap
/// keeps growing for. <see cref="Drop"/> lets all of it go once painting is over.
/// </summary>
public static class CanvasScratch
{
    private const long KeepBytes = 8L << 20;

    private static readonly object gate = new();
    private static readonly LinkedList<float[]> free = new();
    private static long freeBytes;

    /// <summary>Bytes held for reuse now.</summary>
    public static long HeldBytes
    {
        get { lock (gate) return freeBytes; }
    }

    /// <summary>A buffer of at least that length, zeroed over that length: the smallest kept one that is
    /// not more than twice as long (the bands of a narrower picture fit in a wider one's), or a new one.</summary>
    internal static float[] Rent(int length)
    {
        lock (gate)
        {
            LinkedListNode<float[]>? best = null;
            for (var node = free.First; node != null; node = node.Next)
            {
                int n = node.Value.Length;
                if (n < length || n / 2 > length || (best != null && n >= best.Value.Length)) continue;
                best = node;
                if (n == length) break;
            }
            if (best != null)
            {
                free.Remove(best);
                freeBytes -= (long)best.Value.Length * sizeof(float);
                Array.Clear(best.Value, 0, length);
                return best.Value;
            }
        }
        return new float[length];
    }

    /// <summary>Hands a buffer back; the caller uses it no more. The oldest kept ones make room.</summary>
    internal static void Return(float[] buffer)
    {
        long bytes = (long)buffer.Length * sizeof(float);
        if (bytes > KeepBytes || bytes < 64 * 1024) return;
        lock (gate)
        {
            while (freeBytes + bytes > KeepBytes && free.First is { } oldest)
            {
                freeBytes -= (long)oldest.Value.Length * sizeof(float);
                free.RemoveFirst();
            }
            free.AddLast(buffer);
            freeBytes += bytes;
        }
    }

    /// <summary>Lets every kept buffer go, for the collector to take.</summary>
    public static void Drop()
    {
        lock (gate)
        {
            free.Clear();
            freeBytes = 0;
        }
    }
}
