using System.Runtime.InteropServices;

namespace Tavizo.Desktop.Host;

/// <summary>
/// Has the C heap hand large blocks (the software GL's textures, a few megabytes each) straight back to
/// the system when they are freed. Left to itself, glibc raises the size it maps blocks from to the
/// largest block freed so far, after which textures come from the heap proper and the holes they leave
/// keep the process as large as its busiest moment. Elsewhere than glibc this does nothing.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks from this size up are mapped on their own: far below a texture, far above the
    /// small allocations that the heap serves well.</summary>
    public const int MapFromBytes = 256 * 1024;

    /// <summary>Free memory at the top of the heap kept rather than handed back. Fixing the mapping threshold
    /// also fixes this one, at 128 KB, where the software GL's scratch of each batch, freed and taken again
    /// a few dozen times a frame, moved the heap's end up and down each time, faulting its pages in anew
    /// (more than a millisecond of the map's frame).</summary>
    public const int KeepAtTopBytes = 2 * 1024 * 1024;

    // glibc's mallopt parameter for the mapping threshold; set, it no longer moves by itself.
    private const int MmapThreshold = -3;
    private const int TrimThreshold = -1;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    /// <summary>Call once, first thing; true if the heap took the setting.</summary>
    public static bool Settle()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return MallOpt(TrimThreshold, KeepAtTopBytes) == 1 && MallOpt(MmapThreshold, MapFromBytes) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
