using Tavizo.Platform;

namespace Tavizo.Frontend;

/// <summary>Turns the loading ring while it is on show.</summary>
public sealed class LoadingSpinner : Behaviour
{
    public const float DegreesPerSecond = 200f;

    protected override void Update()
    {
        var rect = Get<LayoutRect>();
        if (rect != null) rect.Rotation = (rect.Rotation - DegreesPerSecond * Engine.UnscaledDeltaTime) % 360f;
    }
}
