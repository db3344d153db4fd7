using Raylib_cs;
using Tavizo.Preferences;

namespace Tavizo.Desktop.Host;

/// <summary>The window's size, place and full screen, as the player left them, from the preferences.</summary>
public static class WindowPlacement
{
    /// <summary>Puts the window back where it was, if that place is still on a screen.</summary>
    public static void Restore(Tavizo.Preferences.Preferences p)
    {
        if (p.WindowWidth is int w && p.WindowHeight is int h)
        {
            int monitor = Raylib.GetCurrentMonitor();
            int screenW = Raylib.GetMonitorWidth(monitor), screenH = Raylib.GetMonitorHeight(monitor);
            if (screenW > 0 && screenH > 0)
            {
                w = Math.Min(w, screenW);
                h = Math.Min(h, screenH);
            }
            Raylib.SetWindowSize(w, h);
            if (p.WindowX is int x && p.WindowY is int y && OnAScreen(x, y, w, h)) Raylib.SetWindowPosition(x, y);
        }
        if (p.FullScreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Notes the window as it is now; the windowed size is kept while in full screen.</summary>
    public static void Remember(Tavizo.Preferences.Preferences p)
    {
        p.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (p.FullScreen || Raylib.IsWindowMinimized()) return;
        p.WindowWidth = Raylib.GetScreenWidth();
        p.WindowHeight = Raylib.GetScreenHeight();
        var at = Raylib.GetWindowPosition();
        p.WindowX = (int)at.X;
        p.WindowY = (int)at.Y;
    }

    /// <summary>The window's title bar lies on one of the screens (a screen unplugged since must not hide it).</summary>
    private static bool OnAScreen(int x, int y, int w, int h)
    {
        for (int m = 0; m < Raylib.GetMonitorCount(); m++)
        {
            var at = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (x + w / 2 >= at.X && x + w / 2 < at.X + mw && y >= at.Y && y + 40 <= at.Y + mh) return true;
        }
        return false;
    }
}
