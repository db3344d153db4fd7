using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Keeps a picture that follows its parent whole inside the portrait view: where the parent stands
/// near the edge (the side trees), the picture is drawn that much further in. Drawing only; the
/// parent's place, which the rules use, is left alone.
/// </summary>
[DrawingOnly]
public sealed class KeepInView : Behaviour
{
    /// <summary>Half the width of the portrait view in world units: 1080 of 1920 canvas pixels at 5 units a half-height.</summary>
    public const float ViewHalfWidth = 2.8125f;

    /// <summary>Half the width of the picture, in world units.</summary>
    public float halfWidth = 0.5f;
    /// <summary>Where the picture sits under its parent when nothing needs moving.</summary>
    public Vector3 rest;

    protected override void Start() => rest = Object.LocalPosition;

    protected override void Update()
    {
        float x = (Object.Parent?.Position.X ?? 0) + rest.X;
        float limit = ViewHalfWidth - halfWidth;
        float inset = Math.Clamp(x, -limit, limit) - x;
        Object.LocalPosition = rest with { X = rest.X + inset };
    }
}
