using System.Runtime.InteropServices;

namespace Tavizo.Desktop.Host;

/// <summary>
/// Finds the clicks whose press and release fall within one frame (a touchpad tap, a quick click), which
/// the windowing library misses: it reads the button's state once a frame, and by then the button is up
/// again. On X11 the server's raw button events are counted on a connection of our own; a raw press that
/// the library has not seen as a press within a frame either way is such a click. Elsewhere, or
/// without the input extension, nothing is found and the library's own presses are all there is.
/// </summary>
public sealed unsafe class QuickClicks : IDisposable
{
    private const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1;

    private readonly IntPtr display;
    private readonly int opcode;
    private int waiting, credit;

    public QuickClicks()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            int major = 2, minor = 0;
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Close();
                return;
            }
            byte* bits = stackalloc byte[2];
            bits[0] = 0;
            bits[1] = 1 << (RawButtonPress & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 2, Mask = bits };
            _ = XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            _ = XFlush(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Close();
        }
    }

    /// <summary>How many clicks of the left button this frame were missed by the library.</summary>
    /// <param name="libraryPressed">The library saw a press of the left button this frame.</param>
    /// <param name="overWindow">The pointer is over the game's window (raw events are the whole screen's).</param>
    public int Missed(bool libraryPressed, bool overWindow)
    {
        int raw = display != IntPtr.Zero ? TakeRawPresses() : 0;
        if (!overWindow) raw = 0;
        // The library's press answers a raw press from the last frame or this one; one that came first
        // answers the raw press still to come.
        if (libraryPressed)
        {
            if (waiting > 0) waiting--;
            else if (raw > 0) raw--;
            else credit = 2;
        }
        while (raw > 0 && credit > 0)
        {
            raw--;
            credit = 0;
        }
        if (credit > 0) credit--;
        int missed = waiting;
        waiting = raw;
        return missed;
    }

    private int TakeRawPresses()
    {
        int presses = 0;
        byte* ev = stackalloc byte[192];
        while (XPending(display) > 0)
        {
            _ = XNextEvent(display, ev);
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != opcode || *(int*)(ev + 36) != RawButtonPress) continue;
            if (!XGetEventData(display, ev)) continue;
            byte* data = *(byte**)(ev + 48);
            if (data != null && *(int*)(data + 56) == 1) presses++;
            XFreeEventData(display, ev);
        }
        return presses;
    }

    private void Close()
    {
        if (display != IntPtr.Zero) _ = XCloseDisplay(display);
    }

    public void Dispose() => Close();

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6", BestFitMapping = false, ThrowOnUnmappableChar = true)] private static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XPending(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] [return: MarshalAs(UnmanagedType.Bool)] private static extern bool XGetEventData(IntPtr display, byte* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(IntPtr display, byte* cookie);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
}
