using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Turns a screen element a fixed amount each frame (so faster at a higher frame rate).</summary>
public sealed class RotateUIElement : Behaviour
{
    public float rotateSpeed;
    private LayoutRect? body;

    protected override void Start() => body = Object.Require<LayoutRect>();

    protected override void Update() => body!.Rotation += rotateSpeed;
}
