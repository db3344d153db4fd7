using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Rain or snow: two copies of a weather picture falling down the view, one above the other.</summary>
public sealed class WeatherLayer : Behaviour
{
    public SceneObject[] layers = new SceneObject[2];
    /// <summary>Fall speed in units per second.</summary>
    public float fallSpeed = 6f;
    /// <summary>Height of one picture; a layer that has fallen past it jumps back on top.</summary>
    public float height = 10.2f;

    protected override void Update()
    {
        foreach (var layer in layers)
        {
            float speed = Game.CalmMotion.IsOn ? fallSpeed * 0.35f : fallSpeed;
            var p = layer.LocalPosition + new Vector3(0, -speed * DeltaTime, 0);
            if (p.Y <= -height) p.Y += 2 * height;
            layer.LocalPosition = p;
        }
    }
}
