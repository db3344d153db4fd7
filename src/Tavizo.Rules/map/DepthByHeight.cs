using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Draws a picture in front of the trees while its actor stands high (the figure hanging in from
/// above the crowns) and behind them while it stands low (peeking out from behind a trunk), so that it
/// never covers a trunk, a deck or the monkeys climbing there. Drawing only.
/// </summary>
[DrawingOnly]
public sealed class DepthByHeight : Behaviour
{
    /// <summary>World height of the actor above which the picture is drawn in front.</summary>
    public float above;
    public int frontOrder;
    public int behindOrder;

    private SpriteRenderer picture = null!;

    protected override void Start()
    {
        picture = Object.Require<SpriteRenderer>();
        Update();
    }

    protected override void Update() =>
        picture.Order = (Object.Parent?.Position.Y ?? Object.Position.Y) > above ? frontOrder : behindOrder;
}
