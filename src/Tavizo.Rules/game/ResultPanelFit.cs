using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>
/// Fits the won panel to the rows it will show: without the black monkey's row, the score takes its
/// place and the card is one row shorter, so no empty band is left where the row would be. Whether
/// the black monkey was knocked out is settled before the panel opens, so the card never changes size
/// under the player's eyes. The rows hang from the card's top edge and the stars and buttons stand on
/// its bottom edge, so resizing the card is all it takes.
/// </summary>
public sealed class ResultPanelFit : Behaviour
{
    public LayoutRect card = null!;
    public ScreenImage cardImage = null!;
    public LayoutRect scoreRow = null!;
    public float fullHeight, rowStep, scoreFromTop;
    public Func<int, int, Sprite> cardPicture = null!;

    protected override void Update()
    {
        bool withBlack = LevelControl.blackKilled;
        float h = withBlack ? fullHeight : fullHeight - rowStep;
        if (card.Size.Y != h)
        {
            card.Size = card.Size with { Y = h };
            cardImage.Sprite = cardPicture((int)card.Size.X, (int)h);
        }
        scoreRow.AnchoredPosition = new Vector2(scoreRow.AnchoredPosition.X, -(withBlack ? scoreFromTop : scoreFromTop - rowStep));
    }
}
