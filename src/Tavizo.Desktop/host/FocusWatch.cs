namespace Tavizo.Desktop.Host;

/// <summary>
/// Tells when the window has just lost its focus or been minimised, so that a run is paused rather than
/// played on unseen. Only the change counts: a window that never had the focus (under a test's virtual
/// display, with no window manager) is not paused for it.
/// </summary>
public sealed class FocusWatch
{
    private bool? wasAway;

    public bool JustLeft(bool focused, bool minimised)
    {
        bool away = !focused || minimised;
        bool left = wasAway == false && away;
        wasAway = away;
        return left;
    }
}
