namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Switches from the environment for checking the drawing: the plain direct drawing that the cached
/// pictures must look like, and a second screenshot of the last frame drawn that plain way.
/// </summary>
public static class DrawSwitches
{
    public const string DirectVariable = "TAVIZO_DIRECT_DRAW";
    public const string DirectScreenshotVariable = "TAVIZO_DIRECT_SCREENSHOT";

    /// <summary>Draw every frame directly, without the backdrop, text pictures or skipping of hidden draws.</summary>
    public static bool Direct => Environment.GetEnvironmentVariable(DirectVariable) == "1";

    /// <summary>Where to save the last frame drawn directly, beside the --screenshot of it; null for nowhere.</summary>
    public static string? DirectScreenshot => Environment.GetEnvironmentVariable(DirectScreenshotVariable) is { Length: > 0 } f ? f : null;
}
