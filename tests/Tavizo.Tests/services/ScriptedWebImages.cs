using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>Photo downloads by address: the bytes served there, or a failure as for an error status.</summary>
public sealed class ScriptedWebImages : IWebImageClient
{
    public readonly Dictionary<string, byte[]> Served = new();
    public readonly List<string> Requested = new();

    private readonly PendingTasks pending = new();

    public void WaitIdle() => pending.WaitIdle();

    public PendingOperation GetBytes(string url, long maxBytes)
    {
        Requested.Add(url);
        var op = new PendingOperation();
        Served.TryGetValue(url, out var bytes);
        pending.Later(() =>
        {
            if (bytes == null) op.Fail("404");
            else if (bytes.Length > maxBytes) op.Fail("too large");
            else op.Complete(bytes);
        });
        return op;
    }

    /// <summary>A "picture" the test decoder turns into a bitmap of that size.</summary>
    public static byte[] Picture(int w, int h) => new byte[] { 0x50, (byte)(w >> 8), (byte)w, (byte)(h >> 8), (byte)h };

    public static Bitmap? Decode(byte[] bytes) =>
        bytes.Length == 5 && bytes[0] == 0x50 ? new Bitmap((bytes[1] << 8) | bytes[2], (bytes[3] << 8) | bytes[4]) : null;
}
