using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>
/// Turns the display's frame times into whole game steps of 1/60 s, the headless host's step, so that
/// a run in the window and a headless run with the same seed and input are the same run. A slow frame
/// is caught up, but only by a few steps: after a stall (a window drag, a slow disk) the game goes on
/// where it was rather than racing through the time it missed.
/// </summary>
public sealed class FixedStep
{
    public const float Step = HeadlessHost.FrameTime;
    public const int MaxCatchUp = 4;

    private double owed;

    /// <summary>How many game steps this display frame of <paramref name="seconds"/> owes.</summary>
    public int StepsFor(float seconds)
    {
        if (!(seconds > 0) || float.IsInfinity(seconds)) seconds = Step;
        owed += seconds;
        // A display a hair faster than 60 Hz must not skip a step every few seconds for rounding.
        int steps = (int)Math.Floor(owed / Step + 1e-3);
        if (steps > MaxCatchUp)
        {
            steps = MaxCatchUp;
            owed = 0;
        }
        else owed = Math.Max(0, owed - steps * Step);
        return steps;
    }
}
