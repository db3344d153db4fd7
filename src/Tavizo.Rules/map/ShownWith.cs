using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Shows its object's picture exactly while another renderer is switched on: for a picture that must
/// be drawn apart from the object that switches it (the thunder sign, kept in view while its actor
/// stands at the struck place near the edge). Drawing only.
/// </summary>
[DrawingOnly]
public sealed class ShownWith : Behaviour
{
    public SpriteRenderer leader = null!;

    private SpriteRenderer own = null!;

    protected override void Start()
    {
        own = Object.Require<SpriteRenderer>();
        Update();
    }

    protected override void Update() => own.Enabled = leader.Enabled;
}
