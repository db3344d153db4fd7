using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tavizo.Desktop.Audio;

/// <summary>
/// Keeps the ALSA library's own error messages off standard error. Looking for a sound device on a
/// machine without one, it prints some thirty lines about cards and PCMs it could not find, where
/// the one line of the audio library's warning says it all.
/// </summary>
internal static unsafe class QuietAlsa
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // The handler is variadic in C; the arguments after the format are never read here.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    /// <summary>Before the sound device is looked for. Where there is no ALSA (another system, or no
    /// libasound), there is nothing to quieten.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }
}
