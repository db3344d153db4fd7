using System.Diagnostics;
using System.Globalization;

namespace Tavizo.Desktop.Host;

/// <summary>
/// What a window run costs, for the window benchmark: the time from process start to the first frame,
/// the process's CPU time per frame for each named part of the run, and the peak resident memory.
/// Switched on by naming a file in <see cref="Variable"/>; the report is written there at exit.
/// </summary>
public sealed class FrameStats
{
    public const string Variable = "TAVIZO_FRAME_STATS";

    /// <summary>Frames after a part begins that are left out: pictures upload and panels fade in there.</summary>
    public const int SettleFrames = 90;

    private readonly string file;
    private readonly Dictionary<string, (long Frames, TimeSpan Cpu)> parts = new();
    private readonly Dictionary<string, double> resident = new();
    private readonly HashSet<string> left = new();
    private readonly List<string> order = new();
    private double? firstFrame;
    private string? current;
    private int framesInPart;
    private TimeSpan lastCpu;
    private long frames;
    private double highWater;
    private double managedAtPeak;
    private double texturesAtPeak;
    private Microsoft.Win32.SafeHandles.SafeFileHandle? status;
    private readonly byte[] statusBytes = new byte[8192];

    private FrameStats(string file) => this.file = file;

    /// <summary>A recorder when the environment asks for one, else null.</summary>
    public static FrameStats? FromEnvironment() =>
        Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } file ? new FrameStats(file) : null;

    /// <summary>The part of the game a frame of the scene now built shows, as the scene names it.</summary>
    public static string PartOf(Platform.Engine engine) => engine.Hints?.Part ?? $"scene-{engine.SceneIndex}";

    /// <summary>Call once a frame has been shown; <paramref name="part"/> names what it showed.</summary>
    /// <param name="textureBytes">Pixel bytes of the sprite textures held now.</param>
    public void Frame(string part, long textureBytes = 0)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        firstFrame ??= SinceProcessStart();
        // The high-water mark only grows: read each few frames of a part's first visit, it tells in which
        // part memory peaked.
        if (!left.Contains(part) && (part != current || framesInPart % 10 == 0)) resident[part] = PeakResidentMegabytes();
        // What of the peak is the managed heap, the rest being native (textures, the windowing stack).
        if (frames++ % 10 == 0 && PeakResidentMegabytes() is var hwm && hwm > highWater)
        {
            highWater = hwm;
            managedAtPeak = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
            texturesAtPeak = textureBytes / (1024.0 * 1024.0);
        }
        if (part != current)
        {
            if (current != null) left.Add(current);
            current = part;
            framesInPart = 0;
        }
        else if (++framesInPart > SettleFrames)
        {
            if (!parts.TryGetValue(part, out var sum)) order.Add(part);
            parts[part] = (sum.Frames + 1, sum.Cpu + (cpu - lastCpu));
        }
        lastCpu = cpu;
    }

    /// <summary>Writes the report: one "name value" line each.</summary>
    public void Write()
    {
        var lines = new List<string>
        {
            Line("first-frame-s", firstFrame ?? double.NaN),
            Line("peak-mb", PeakResidentMegabytes()),
            Line("managed-mb-at-peak", managedAtPeak),
            Line("texture-mb-at-peak", texturesAtPeak),
            Line("managed-committed-mb", GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0)),
            Line("managed-allocated-mb", GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0)),
        };
        foreach (var name in order)
        {
            var (frames, cpu) = parts[name];
            lines.Add(Line($"cpu-ms-per-frame {name}", cpu.TotalMilliseconds / frames));
            lines.Add(Line($"frames {name}", frames));
        }
        foreach (var (name, mb) in resident) lines.Add(Line($"peak-mb-by {name}", mb));
        status?.Dispose();
        status = null;
        File.WriteAllLines(file, lines);
    }

    private static string Line(string name, double value) => $"{name} {value.ToString("0.####", CultureInfo.InvariantCulture)}";

    private static double SinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>The high-water mark of the resident set, from /proc; the working set where there is none.
    /// Read every few frames into one buffer: the figures must not make the garbage they would measure.</summary>
    private double PeakResidentMegabytes()
    {
        try
        {
            status ??= File.OpenHandle("/proc/self/status");
            int n = RandomAccess.Read(status, statusBytes, 0);
            if (HighWaterKilobytes(statusBytes.AsSpan(0, n)) is long kb) return kb / 1024.0;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    /// <summary>The number on the "VmHWM:" line of /proc/self/status, in kB.</summary>
    internal static long? HighWaterKilobytes(ReadOnlySpan<byte> status)
    {
        int at = status.IndexOf("\nVmHWM:"u8);
        if (at < 0) return null;
        var rest = status[(at + "\nVmHWM:".Length)..].TrimStart(" \t"u8);
        long kb = 0;
        int digits = 0;
        for (; digits < rest.Length && rest[digits] is >= (byte)'0' and <= (byte)'9'; digits++) kb = kb * 10 + (rest[digits] - '0');
        return digits > 0 ? kb : null;
    }
}
