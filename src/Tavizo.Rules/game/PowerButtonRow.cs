using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// Lays the HUD's power buttons that show out in one row centred across the canvas, in their own
/// order (time, speed, hero, oil), so that a single stocked power sits in the middle rather than in
/// its slot of four. Layout only: the buttons keep their names, keys and handlers.
/// </summary>
public sealed class PowerButtonRow : Behaviour
{
    public LayoutRect[] buttons = Array.Empty<LayoutRect>();
    /// <summary>Distance between the centres of neighbouring buttons, in canvas pixels.</summary>
    public float step = 160;

    protected override void Update()
    {
        int shown = 0;
        foreach (var b in buttons) if (b.Object.ActiveSelf) shown++;
        int i = 0;
        foreach (var b in buttons)
        {
            if (!b.Object.ActiveSelf) continue;
            b.AnchoredPosition = b.AnchoredPosition with { X = (i++ - (shown - 1) / 2f) * step };
        }
    }
}
