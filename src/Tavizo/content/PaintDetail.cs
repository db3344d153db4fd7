namespace Tavizo.Content;

/// <summary>
/// How finely pictures are painted, against the canvas's own pixels. A window never shows the canvas
/// larger than its screen does, so a picture painted for a 1080 × 1920 canvas on a screen that shows
/// it at half that size holds four times the pixels anyone sees. A window host sets the detail once,
/// before the first picture is painted, from the largest the canvas can be shown on its screen; the
/// headless host and the tests keep 1, the full size.
/// </summary>
public static class PaintDetail
{
    private static float scale = 1f;
    [ThreadStatic] private static float onThisThread;

    /// <summary>Painted pixels per canvas pixel: above 0, at most 1.</summary>
    public static float Scale => onThisThread > 0 ? onThisThread : Volatile.Read(ref scale);

    /// <summary>Sets the detail; a value outside (0, 1] is taken as 1, below 1/8 as 1/8.</summary>
    public static void Set(float value) => Volatile.Write(ref scale, Valid(value));

    /// <summary>Paints at <paramref name="value"/> on this thread only, until the result is disposed: for tests,
    /// which paint side by side.</summary>
    internal static IDisposable OnThisThread(float value)
    {
        float before = onThisThread;
        onThisThread = Valid(value);
        return new Restore(before);
    }

    private sealed class Restore(float before) : IDisposable
    {
        public void Dispose() => onThisThread = before;
    }

    private static float Valid(float value) => float.IsFinite(value) && value > 0 && value < 1 ? MathF.Max(value, 0.125f) : 1f;

    /// <summary>Canvas pixels per world unit: the camera shows 10 units of the canvas's height.</summary>
    public static float CanvasPixelsPerUnit => Platform.Engine.CanvasSize.Y / 10f;

    /// <summary>Pixels per world unit a world sprite is painted at: <see cref="Art.PixelsPerUnit"/> at full
    /// detail (finer than the full canvas ever shows them), less only where the screen shows fewer.</summary>
    public static float WorldPixelsPerUnit => MathF.Min(Art.PixelsPerUnit, CanvasPixelsPerUnit * Scale);

    /// <summary>How many painted pixels a length of <paramref name="canvasPixels"/> canvas pixels takes:
    /// rounded up, at least one.</summary>
    public static int Pixels(int canvasPixels) =>
        Scale >= 1f ? canvasPixels : Math.Max(1, (int)MathF.Ceiling(canvasPixels * Scale - 1e-3f));

    /// <summary>
    /// A name that tells pictures painted at this detail from those painted at another ("" at full
    /// detail), for anything that keeps painted pixels beyond one run.
    /// </summary>
    public static string Key => Scale >= 1f ? "" : "d" + ((int)MathF.Round(Scale * 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
