using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Slides a screen element sideways for ever, at a steady speed.</summary>
public sealed class LoopedMovement : Behaviour
{
    public float speed;
    private LayoutRect? body;

    protected override void Start() => body = Object.Require<LayoutRect>();

    protected override void Update() => body!.AnchoredPosition += new Vector2(speed * DeltaTime, 0);
}
