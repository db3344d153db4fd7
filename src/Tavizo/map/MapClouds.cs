using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>A cloud of the level map: a rainy one swings between two places, any other drifts left
/// and comes back in from the right.</summary>
public sealed class MapClouds : Behaviour
{
    public bool rainyCloud = true;
    public LayoutRect? cloudBody;
    public Vector2 cloudMove = Vector2.Zero;

    protected override void Start() => cloudBody = Object.Require<LayoutRect>();

    protected override void Update()
    {
        var body = cloudBody!;
        if (rainyCloud)
        {
            float x = body.AnchoredPosition.X;
            if (x < -160) cloudMove = new Vector2(1, 0);
            else if (x > 90) cloudMove = new Vector2(-1, 0);
            body.AnchoredPosition += cloudMove * 30 * DeltaTime;
        }
        else
        {
            body.AnchoredPosition += new Vector2(-15 * DeltaTime, 0);
            // The wrap drops the height too: a drifting cloud comes back on its anchor's line.
            if (body.AnchoredPosition.X < -1060) body.AnchoredPosition = new Vector2(1060, 0);
        }
    }
}
