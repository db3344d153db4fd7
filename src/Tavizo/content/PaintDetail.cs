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

    /// <summary>Painted pixels per canvas pixel: above 0, at most 1.</summary>
    public static float Scale => Volatile.Read(ref scale);

    /// <summary>Sets the detail; a value outside (0, 1] is taken as 1, below 1/8 as 1/8.</summary>
    public static void Set(float value)
    {
        float v = float.IsFinite(value) && value > 0 && value < 1 ? MathF.Max(value, 0.125f) : 1f;
        Volatile.Write(ref scale, v);
    }

    /// <summary>
    /// A name that tells pictures painted at this detail from those painted at another ("" at full
    /// detail), for anything that keeps painted pixels beyond one run.
    /// </summary>
    public static string Key => Scale >= 1f ? "" : "d" + ((int)MathF.Round(Scale * 1000)).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
