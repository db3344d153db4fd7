using System.Security.Cryptography;

namespace Tavizo.Backend;

/// <summary>
/// Random bytes from the system's cryptographic source. On Linux and macOS they are read from the
/// kernel's generator (<c>/dev/urandom</c>, from which the crypto libraries seed themselves too), so
/// that a first start, which draws its installation token and nothing else, does not load the whole of
/// OpenSSL for 32 bytes; elsewhere, and should the device fail to read, the platform's generator.
/// </summary>
internal static class SystemRandom
{
    private const string Device = "/dev/urandom";

    public static byte[] GetBytes(int count)
    {
        var bytes = new byte[count];
        Fill(bytes);
        return bytes;
    }

    public static void Fill(Span<byte> bytes)
    {
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) && TryDevice(bytes)) return;
        FromPlatform(bytes);
    }

    // Apart, so that the crypto library is not even loaded where the device serves.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void FromPlatform(Span<byte> bytes) => RandomNumberGenerator.Fill(bytes);

    private static bool TryDevice(Span<byte> bytes)
    {
        try
        {
            using var device = new FileStream(Device, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
            device.ReadExactly(bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return false;
        }
    }
}
