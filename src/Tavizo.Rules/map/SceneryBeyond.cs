using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Carries a field picture on beyond the portrait view for a wide window: copies of it side by side,
/// every other one mirrored so that each seam joins the picture to its own edge. The copies follow
/// the picture (its sprite, colour and whether it shows) every frame, so weather that changes the
/// sky or the ground changes the scenery beyond too.
/// </summary>
[DrawingOnly]
public sealed class SceneryBeyond : Behaviour
{
    /// <summary>Copies on each side.</summary>
    public int copies = 2;
    /// <summary>Pictures that have a stand-in for the copies (the sky's sun belongs over the play only).</summary>
    public Dictionary<Sprite, Sprite> standIns = new();
    private SpriteRenderer source = null!;
    private readonly List<SpriteRenderer> tiles = new();

    protected override void Start()
    {
        source = Object.Require<SpriteRenderer>();
        // The field's pictures are centred across, so a mirrored copy one width along meets the edge exactly.
        float width = source.Sprite?.Size.X ?? 0;
        for (int k = 1; k <= copies; k++)
            foreach (int side in new[] { -1, 1 })
            {
                var o = Engine.Create($"{Object.Name} beyond {side * k}", Object);
                bool mirrored = k % 2 == 1;
                o.LocalPosition = new Vector3(side * k * width, 0, 0);
                o.LocalScale = new Vector3(mirrored ? -1 : 1, 1, 1);
                var r = o.Add<SpriteRenderer>();
                r.Order = source.Order;
                r.OnlyBeyond = true;
                tiles.Add(r);
            }
        Update();
    }

    protected override void Update()
    {
        // The picture's stand-in is looked up again only when the picture changes (the stand-ins are
        // given as the scene is built).
        var shown = source.Sprite;
        if (!ReferenceEquals(shown, lookedUp))
        {
            lookedUp = shown;
            copied = shown is { } s && standIns.TryGetValue(s, out var standIn) ? standIn : shown;
        }
        foreach (var r in tiles)
        {
            r.Sprite = copied;
            r.Color = source.Color;
            r.Enabled = source.Enabled;
        }
    }

    private Sprite? lookedUp, copied;
}
