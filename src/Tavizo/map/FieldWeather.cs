using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Gives the field the look of its weather, which the level loader switches on: snow on the trees
/// while it snows, and a storm's darker sky and trees while thunder can strike, lit up for the moment
/// a bolt comes down. Looks only; it follows the weather objects, so survival's changing weather is
/// followed too.
/// </summary>
public sealed class FieldWeather : Behaviour
{
    public SceneObject snow = null!;
    public SceneObject thunder = null!;
    public SceneObject bolt = null!;
    public SpriteRenderer sky = null!;
    public SpriteRenderer[] trees = Array.Empty<SpriteRenderer>();
    /// <summary>Pairs of a bare tree picture and the same tree under snow.</summary>
    public (Sprite Bare, Sprite Snowy)[] snowyTrees = Array.Empty<(Sprite, Sprite)>();
    /// <summary>Each tree's colour in fair weather (the far trees are drawn darker).</summary>
    public Rgba[] treeColours = Array.Empty<Rgba>();

    public static readonly Rgba StormSky = new(0.6f, 0.62f, 0.72f);
    public static readonly Rgba StormTrees = new(0.7f, 0.74f, 0.8f);

    protected override void Update()
    {
        bool snowing = Showing(snow);
        bool storm = Showing(thunder);
        bool flash = storm && Showing(bolt);
        for (int i = 0; i < trees.Length; i++)
        {
            var tree = trees[i];
            foreach (var (bare, snowy) in snowyTrees)
            {
                // Only the pictures it knows: an oiled tree keeps its oil until the power restores it.
                if (snowing && tree.Sprite == bare) tree.Sprite = snowy;
                else if (!snowing && tree.Sprite == snowy) tree.Sprite = bare;
            }
            var fair = i < treeColours.Length ? treeColours[i] : Rgba.White;
            tree.Color = storm && !flash ? fair.Times(StormTrees) : fair;
        }
        sky.Color = storm && !flash ? StormSky : Rgba.White;
    }

    private static bool Showing(SceneObject? o) => o is { IsDestroyed: false, ActiveInHierarchy: true };
}
