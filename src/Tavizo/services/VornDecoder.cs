using Tavizo.Frontend;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// The leaderboard display on the services object. The menu's binder hands it the leaderboard's
/// elements; the board itself is read from the cloud database once players have accounts, so for now
/// its box stays hidden and only the way back to the menu is live.
/// </summary>
public sealed class VornDecoder : Behaviour
{
    /// <summary>The leaderboard box of the placed menu template.</summary>
    public LeaderboardElements elements = new();

    public SceneObject? settingsMenu;
    public int minAcceptedScore;
    public int maxNumberOfEntries;
    public bool splashScene;
    public IBootController? intScript;
    public IMenuController? managerScript;
    public VornContainer? dataScript;
    public VornDatabase? databaseScript;
    public string currentBoard = "";
    public int currentScore;

    /// <summary>Where profile results and the leaderboard go: the boot controller, or the menu.</summary>
    public void SetResultsDestination(IBootController? iScript, IMenuController? mScript, int minScore, int maxLeaders, SceneObject? settingsGear)
    {
        settingsMenu = settingsGear;
        minAcceptedScore = minScore;
        maxNumberOfEntries = maxLeaders;
        dataScript ??= Get<VornContainer>();
        databaseScript ??= Get<VornDatabase>();
        splashScene = iScript != null;
        if (iScript != null) intScript = iScript;
        else managerScript = mScript;
    }

    /// <summary>Remembers the board asked for; with no board data to show, the box is not opened.</summary>
    public void LeadersBoxOpen(string boardName, int boardScore)
    {
        currentBoard = boardName;
        currentScore = boardScore;
    }

    public void RefreshLeaderboard()
    {
        elements.leadersLoading?.SetActive(true);
        elements.leadersRefresh?.SetActive(false);
        LeadersBoxOpen(currentBoard, currentScore);
    }

    public void LeadersBoxClose()
    {
        elements.leadersBox?.SetActive(false);
        elements.leadersLoading?.SetActive(false);
        elements.leadersRefresh?.SetActive(false);
        settingsMenu?.SetActive(true);
    }
}
