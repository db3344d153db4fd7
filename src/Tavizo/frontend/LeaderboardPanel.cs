using System.Globalization;
using Tavizo.Platform;
using Tavizo.Services;

namespace Tavizo.Frontend;

/// <summary>
/// Says so when a board has been read and drawn with nobody on it, rather than leaving the box blank:
/// a player whose score does not enter a new board learns what it takes.
/// </summary>
public sealed class LeaderboardPanel : Behaviour
{
    public LeaderboardElements elements = new();
    public ScreenText? emptyNote;
    /// <summary>"{0}" is the score to beat.</summary>
    public string emptyText = "{0}";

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
    }
}
