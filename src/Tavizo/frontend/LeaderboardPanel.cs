using System.Globalization;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// What the leaderboard box shows beside the display's own drawing: the player's own row marked, so
/// that it is found among fifty; and, when a board has been read and drawn with nobody on it, a note
/// rather than a blank box, so that a player whose score does not enter a new board learns what it takes.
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

    private VornDecoder? decoder;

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
