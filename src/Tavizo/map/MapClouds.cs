using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>A cloud of the level map: a rainy one swings between two places, any other drifts left
/// and comes back in from the right. A drifting cloud fades out as it nears the canvas's edge and in
/// again as it comes back, so that a wide window, whose scenery carries on beside the canvas, never
/// shows a cloud cut at the edge.</summary>
public sealed class MapClouds : Behaviour
{
    public bool rainyCloud = true;
    public LayoutRect? cloudBody;
    public Vector2 cloudMove = Vector2.Zero;

    /// <summary>How far inside the canvas's edge a drifting cloud's edge begins to fade, in canvas px.</summary>
    public const float FadeWidth = 120;

    private ScreenImage? picture;
    private Rgba colour = Rgba.White;

    protected override void Start()
    {
        cloudBody = Object.Require<LayoutRect>();
        picture = Object.Get<ScreenImage>();
        if (picture != null) colour = picture.Color;
    }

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
            if (picture != null) picture.Color = colour.WithAlpha(colour.A * Clearance(body) / FadeWidth);
        }
    }

    /// <summary>How far the cloud's nearer side edge lies inside the canvas, up to the fade's width (0 at or past the edge).</summary>
    private static float Clearance(LayoutRect body)
    {
        float half = Engine.CanvasSize.X / 2, x = body.AnchoredPosition.X, w = body.Size.X / 2;
        return Math.Clamp(half - (MathF.Abs(x) + w), 0, FadeWidth);
    }
}
