using System.Globalization;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Leaderboard;

/// <summary>
/// What the leaderboard box shows beside the display's own drawing: the player's own row marked, so
/// that it is found among fifty; and, when a board has been read and drawn with nobody on it, a note
/// rather than a blank box, so that a player whose score does not enter a new board learns what it takes.
/// A board of three or fewer says so in place of an empty list, a list shorter than a page sits in a
/// well its own height, and a rank card of "+N" (the player is not on the board) says what N is.
/// </summary>
public sealed class LeaderboardPanel : Behaviour
{
    public LeaderboardElements elements = new();
    public ScreenText? emptyNote;
    /// <summary>"{0}" is the score to beat.</summary>
    public string emptyText = "{0}";
    /// <summary>The plate of a row, and of the player's own.</summary>
    public Sprite? rowPlate;
    public Sprite? ownRowPlate;

    /// <summary>Said in place of the list when the podium holds the whole board: "{0}" is the score to beat, "{1}" the board's size.</summary>
    public ScreenText? fewNote;
    public string fewText = "{0}";
    /// <summary>The list's well, and its picture at a given height.</summary>
    public SceneObject? well;
    public Func<int, Sprite>? wellPicture;
    /// <summary>One row's step in the list.</summary>
    public float rowStep = VornDecoder.RowStep;
    /// <summary>The caption beside a rank of "+N"; the rank moves left to make room for it by <see cref="captionShift"/>.</summary>
    public ScreenText? rankCaption;
    public float captionShift = 100;

    private VornDecoder? decoder;
    private float wellTop, wellHeight, rankX;
    private int wellShown = -1;

    protected override void Start()
    {
        if (well?.Get<LayoutRect>() is { } r) (wellTop, wellHeight) = (r.AnchoredPosition.Y + r.Size.Y / 2, r.Size.Y);
        if (elements.rankPlayerCard?.Object.Get<LayoutRect>() is { } rank) rankX = rank.AnchoredPosition.X;
    }

    protected override void Update()
    {
        if (emptyNote == null) return;
        bool busy = elements.leadersLoading?.ActiveSelf == true || elements.leadersRefresh?.ActiveSelf == true;
        bool empty = !busy && !elements.topThreeObj.Any(o => o.ActiveSelf);
        if (empty)
        {
            decoder ??= Engine.FindLive<VornDecoder>();
            emptyNote.Value = string.Format(CultureInfo.InvariantCulture, emptyText, decoder?.minAcceptedScore ?? 0);
        }
        emptyNote.Object.SetActive(empty);
        MarkOwnRow();
        ShowWell(busy, empty);
        ShowRankCaption();
    }

    private void ShowWell(bool busy, bool empty)
    {
        int rows = decoder?.leadersEntries.Count(r => !r.IsDestroyed && !r.DestroyRequested) ?? 0;
        bool few = !busy && !empty && rows == 0;
        if (fewNote != null)
        {
            if (few) fewNote.Value = string.Format(CultureInfo.InvariantCulture, fewText, decoder?.minAcceptedScore ?? 0, decoder?.maxNumberOfEntries ?? 0);
            fewNote.Object.SetActive(few);
        }
        if (well == null) return;
        // An empty board or one of three or fewer shows its note, not an empty list.
        well.SetActive(!few && !empty);
        // A list shorter than a page: the well ends under its last row.
        int pageRows = (int)MathF.Round((wellHeight - 36) / rowStep);
        int shown = busy || empty || rows >= pageRows ? pageRows : rows;
        if (shown == wellShown || well.Get<LayoutRect>() is not { } rect) return;
        wellShown = shown;
        float height = shown == pageRows ? wellHeight : shown * rowStep + 36;
        rect.Size = new System.Numerics.Vector2(rect.Size.X, height);
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, wellTop - height / 2);
        if (wellPicture != null && well.Get<ScreenImage>() is { } image) image.Sprite = wellPicture((int)height);
    }

    private void ShowRankCaption()
    {
        if (rankCaption == null || elements.rankPlayerCard is not { } rank || rank.Object.Get<LayoutRect>() is not { } rect) return;
        bool toEnter = rank.Value.StartsWith('+');
        rankCaption.Object.SetActive(toEnter);
        rect.AnchoredPosition = new System.Numerics.Vector2(toEnter ? rankX - captionShift : rankX, rect.AnchoredPosition.Y);
    }

    /// <summary>Rows stand for places 4 and below of the final list, in order.</summary>
    private void MarkOwnRow()
    {
        decoder ??= Engine.FindLive<VornDecoder>();
        if (decoder?.dataScript == null || ownRowPlate == null) return;
        string me = decoder.dataScript.GetPlayerID();
        for (int i = 0; i < decoder.leadersEntries.Count; i++)
        {
            bool own = i + 3 < decoder.finalLeaders.Count && decoder.finalLeaders[i + 3].LeaderID == me;
            if (decoder.leadersEntries[i].Get<ScreenImage>() is { } plate) plate.Sprite = own ? ownRowPlate : rowPlate;
        }
    }
}
