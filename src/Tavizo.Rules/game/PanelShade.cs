using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// Dims the play behind an end panel: a dark veil over the whole field (a plain layer, which a wide window carries on to its edges),
/// while any of the panels is open. The HUD is hidden by then, so the panel stands alone on it.
/// </summary>
public sealed class PanelShade : Behaviour
{
    public SceneObject[] panels = Array.Empty<SceneObject>();
    public SceneObject veil = null!;

    protected override void Update()
    {
        bool open = false;
        foreach (var p in panels)
            if (p.ActiveInHierarchy) { open = true; break; }
        veil.SetActive(open);
    }
}
