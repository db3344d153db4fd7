using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>Keeps an element a fixed distance under another of the same parent, which may move (the
/// survival panel's exit takes the ad button's place when no ad is offered, and what is under it follows).</summary>
public sealed class KeepBelow : Behaviour
{
    public LayoutRect above = null!;
    public float distance;

    private LayoutRect own = null!;

    protected override void Start()
    {
        own = Object.Require<LayoutRect>();
        Update();
    }

    protected override void Update() => own.AnchoredPosition = above.AnchoredPosition - new Vector2(0, distance);
}
