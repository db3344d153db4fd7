namespace Tavizo.Platform;

/// <summary>
/// The way back out of a box: put on the object that is active exactly while the box is open, with
/// the button that closes it, so that the back key presses that very button and every side effect of
/// closing stays the one a click has. The topmost open box goes first. A box without a button (a
/// loading cover while a call runs) has no way out: the back key then does nothing.
/// </summary>
public sealed class BackStep : Component
{
    /// <summary>The close or cancel button; null where the box offers no way out.</summary>
    public Button? Closes { get; set; }

    public static BackStep Add(SceneObject box, Button? closes)
    {
        var step = box.Add<BackStep>();
        step.Closes = closes;
        return step;
    }

    /// <summary>The back key, taken by the topmost open box: false when no box is open, so that the
    /// screen's own back key (quitting, say) is left to the caller.</summary>
    public static bool GoBack(Engine engine)
    {
        BackStep? top = null;
        // Hierarchy order is drawing order: the last open box is the one on top.
        foreach (var step in engine.FindAll<BackStep>())
            if (step.Object.ActiveInHierarchy) top = step;
        if (top == null) return false;
        // Only what a click could press: a button covered by something drawn over it stays as it is.
        if (top.Closes is { } button && DrawList.Reachable(engine, button)) button.Press();
        return true;
    }
}
