namespace Tavizo.Desktop.Rendering;

/// <summary>
/// Switches from the environment for checking the drawing: the plain direct drawing that the cached
/// pictures must look like, a second screenshot of the last frame drawn that plain way, and frames
/// drawn as fast as the machine allows.
/// </summary>
public static class DrawSwitches
{
    public const string DirectVariable = "TAVIZO_DIRECT_DRAW";
    public const string DirectScreenshotVariable = "TAVIZO_DIRECT_SCREENSHOT";
    public const string UnpacedVariable = "TAVIZO_UNPACED";

    /// <summary>Draw every frame directly, without the backdrop, text pictures or skipping of hidden draws.</summary>
    public static bool Direct => Environment.GetEnvironmentVariable(DirectVariable) == "1";

    /// <summary>Where to save the last frame drawn directly, beside the --screenshot of it; null for nowhere.</summary>
    public static string? DirectScreenshot => Environment.GetEnvironmentVariable(DirectScreenshotVariable) is { Length: > 0 } f ? f : null;

    /// <summary>One game step a frame, each frame drawn as soon as the one before is, rather than 60 a
    /// second by the clock: a scripted run whose screenshot is what counts need not wait out the boot's
    /// seconds. The frames and what they show are those of a paced run; only the waiting goes.</summary>
    public static bool Unpaced => Environment.GetEnvironmentVariable(UnpacedVariable) == "1";
}
