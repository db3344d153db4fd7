using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Gives the field the look of its weather, which the level loader switches on: snow on the trees
/// while it snows; under rain a duller foreground; while thunder can strike a sky of storm clouds
/// (no bolt comes from a sunny sky) and a darker field, lit up for the moment a bolt comes down.
/// Looks only; it follows the weather objects, so survival's changing weather is followed too.
/// </summary>
[DrawingOnly]
public sealed class FieldWeather : Behaviour
{
    public SceneObject snow = null!;
    public SceneObject? rain;
    public SceneObject thunder = null!;
    public SceneObject bolt = null!;
    public SpriteRenderer sky = null!;
    /// <summary>The fair sky and the storm's, which takes its place while thunder can strike.</summary>
    public (Sprite Fair, Sprite Storm)? stormSky;
    public SpriteRenderer[] trees = Array.Empty<SpriteRenderer>();
    /// <summary>The ground and the grass: dulled with the trees.</summary>
    public SpriteRenderer[] foreground = Array.Empty<SpriteRenderer>();
    /// <summary>Pairs of a bare tree picture and the same tree under snow.</summary>
    public (Sprite Bare, Sprite Snowy)[] snowyTrees = Array.Empty<(Sprite, Sprite)>();
    /// <summary>Each tree's colour in fair weather (the far trees are drawn darker).</summary>
    public Rgba[] treeColours = Array.Empty<Rgba>();

    public static readonly Rgba StormSky = new(0.6f, 0.62f, 0.72f);
    /// <summary>The sky while a bolt lights it: brighter than the storm's, still not a fair day's.</summary>
    public static readonly Rgba FlashSky = new(0.8f, 0.82f, 0.92f);
    public static readonly Rgba StormTrees = new(0.7f, 0.74f, 0.8f);
    public static readonly Rgba RainField = new(0.76f, 0.8f, 0.84f);

    protected override void Update()
    {
        bool snowing = Showing(snow);
        bool storm = Showing(thunder);
        bool flash = storm && Showing(bolt);
        var field = flash ? Rgba.White : storm ? StormTrees : Showing(rain) ? RainField : Rgba.White;
        if (treesLookedAt.Length != trees.Length) treesLookedAt = new Sprite?[trees.Length];
        bool snowChanged = snowing != snowedLast;
        snowedLast = snowing;
        for (int i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            // A tree's picture changes only with the snow or with another picture put on it since.
            if (snowChanged || !ReferenceEquals(tree.Sprite, treesLookedAt[i]))
            {
                foreach (var (bare, snowy) in snowyTrees)
                {
                    // Only the pictures it knows: an oiled tree keeps its oil until the power restores it.
                    if (snowing && tree.Sprite == bare) tree.Sprite = snowy;
                    else if (!snowing && tree.Sprite == snowy) tree.Sprite = bare;
                }
                treesLookedAt[i] = tree.Sprite;
            }
            var fair = i < treeColours.Length ? treeColours[i] : Rgba.White;
            tree.Color = fair.Times(field);
        }
        foreach (var picture in foreground) picture.Color = field;
        if (stormSky is var (fairSky, stormy))
        {
            if (storm && sky.Sprite == fairSky) sky.Sprite = stormy;
            else if (!storm && sky.Sprite == stormy && !Showing(rain)) sky.Sprite = fairSky;
        }
        sky.Color = flash ? FlashSky : storm ? StormSky : Rgba.White;
    }

    // Each tree's picture after the last look at it, and whether it snowed then.
    private Sprite?[] treesLookedAt = Array.Empty<Sprite?>();
    private bool snowedLast;

    private static bool Showing(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };
}
