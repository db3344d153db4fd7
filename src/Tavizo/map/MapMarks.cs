using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>
/// Keeps the map's marks honest over what the map controller draws: a level that cannot give a third
/// star shows two star places, and a won level shows its stars without the open mark beside them, so
/// each mark says one thing (won, open or locked).
/// </summary>
public sealed class MapMarks : Behaviour
{
    public ScreenImage[] levelscores = Array.Empty<ScreenImage>();
    public ScreenImage[] levelSymbols = Array.Empty<ScreenImage>();
    /// <summary>Stars each level can give, 2 or 3, element level − 1.</summary>
    public int[] starsOnOffer = Array.Empty<int>();
    /// <summary>The two-place star pictures for 1 and 2 stars.</summary>
    public Sprite[] twoPlaceStars = Array.Empty<Sprite>();

    protected override void Update()
    {
        for (int i = 0; i < levelscores.Length && i < DataHolder.playerStar.Length; i++)
        {
            int stars = DataHolder.playerStar[i];
            if (stars == 0 || !levelscores[i].Object.ActiveSelf) continue;
            if (starsOnOffer[i] == 2) levelscores[i].Sprite = twoPlaceStars[Math.Min(stars, 2) - 1];
            if (!MapController.IsMarked(i) && i < DataHolder.playerLevel) levelSymbols[i].Enabled = false;
        }
    }
}
