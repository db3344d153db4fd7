using Raylib_cs;
using Tavizo.Content;

namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Chooses how finely the window's pictures are painted: as finely as the canvas can ever be shown on
/// this screen (the whole screen, at its own pixels), or as the window is now if that is larger, and
/// never finer than the full canvas. <see cref="Variable"/> sets it instead (1 for full detail).
/// </summary>
public static class DetailChoice
{
    public const string Variable = "TAVIZO_PAINT_DETAIL";

    /// <summary>Sets <see cref="PaintDetail"/> for this window; call once the window has its size,
    /// before anything is painted.</summary>
    public static void Apply()
    {
        if (Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text
            && float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var asked))
        {
            PaintDetail.Set(asked);
            return;
        }
        int monitor = Raylib.GetCurrentMonitor();
        var dpi = Raylib.GetWindowScaleDPI();
        float screenW = Raylib.GetMonitorWidth(monitor) * MathF.Max(1, dpi.X), screenH = Raylib.GetMonitorHeight(monitor) * MathF.Max(1, dpi.Y);
        float screen = Letterbox.Fit(screenW, screenH).Scale;
        // A screen whose size cannot be told gets full detail.
        PaintDetail.Set(screen <= 0 ? 1f : MathF.Max(screen, Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()).Scale));
    }
}
