using System.Numerics;
using Tavizo.Frontend;
using Tavizo.Leaderboard;
using Tavizo.Platform;

namespace Tavizo.Services;

/// <summary>
/// Turns what the cloud database downloads into game state: the player node after a sign-in (the
/// profile into the player data, the backup to the local save service) and a leaderboard (whether
/// the player enters it, the ranking, the trimming of the cloud board, the drawing).
/// </summary>
public sealed class VornDecoder : Behaviour
{
    /// <summary>Where row k (counted from 0) of places 4 and below sits under the rows' place.</summary>
    public const float RowStep = 124;
    public const float RowTop = -100;

    /// <summary>How long the box says that a score was not entered because its run could not be checked.</summary>
    public const float UncheckedSeconds = 6;

    /// <summary>Room for a name on the board, in ems of its text: longer names are cut for the drawing
    /// (the board keeps what was stored).</summary>
    public const float ShownNameEms = 7.5f;

    /// <summary>The leaderboard box of the placed menu template.</summary>
    public LeaderboardElements elements = new();

    public List<LeaderData> draftLeaders = new();
    public List<LeaderData> finalLeaders = new();
    public List<SceneObject> leadersEntries = new();
    public List<ScreenImage> imagesList = new();
    public List<string> linksList = new();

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

    /// <summary>Counts the drawings, so that a photo download of an older one lands nowhere.</summary>
    private int drawing;

    /// <summary>Counts the openings, so that a run check an older one waits for draws nothing.</summary>
    private int opening;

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

    // ---- the profile ----

    /// <summary>The player node read after a sign-in. A value that does not read stops the walk and
    /// fails the load; what was taken before it stays, the avatar and the backup option are not stored.</summary>
    public void PlayerProfileAnalysis(List<Dictionary<string, object?>> playerData)
    {
        if (playerData.Count == 0 || dataScript == null)
        {
            SendAnalysisResults(false);
            return;
        }
        int avatar = 0;
        bool sync = false;
        foreach (var (key, value) in playerData[0])
        {
            switch (key)
            {
                case "PlayerName":
                    dataScript.SetPlayerName(CloudText.TextOf(value) ?? "");
                    break;
                case "PlayerAvatar" when !CloudText.TryInt(value, out avatar):
                case "AutoBackup" when !CloudText.TryBool(value, out sync):
                    SendAnalysisResults(false);
                    return;
                case "GameDataBackup" when value is Dictionary<string, object?> { Count: > 0 } backup:
                    Get<VornLocal>()?.SetGameBackupData(backup);
                    break;
            }
        }
        dataScript.SetPlayerAvatar(avatar);
        dataScript.SetAutoBackup(sync);
        SendAnalysisResults(true);
    }

    public void SendAnalysisResults(bool result)
    {
        object? receiver = splashScene ? intScript : managerScript;
        (receiver as IProfileStatusReceiver)?.PlayerProfileStatus(result);
    }

    // ---- the leaderboard ----

    public void LeadersBoxOpen(string boardName, int boardScore)
    {
        foreach (var row in leadersEntries) Engine.Destroy(row);
        leadersEntries.Clear();
        foreach (var top in elements.topThreeObj) top.SetActive(false);
        draftLeaders.Clear();
        opening++;
        elements.notice?.Object.SetActive(false);
        currentBoard = boardName;
        currentScore = boardScore;
        elements.leadersBox?.SetActive(true);
        elements.leadersLoading?.SetActive(true);
        elements.leadersRefresh?.SetActive(false);
        settingsMenu?.SetActive(false);
        if (elements.rankPlayerCard != null) elements.rankPlayerCard.Value = "+" + CloudText.Decimal(minAcceptedScore);
        if (elements.scorePlayerCard != null) elements.scorePlayerCard.Value = CloudText.Decimal(boardScore);
        if (databaseScript != null) databaseScript.GetLeaderboardData(boardName);
        else LeaderboardData(new());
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

    /// <summary>
    /// The board as read: decides whether the player enters it, ranks it, trims the cloud board to its
    /// size and draws it. An empty list is a failed read and offers the refresh button; a board that
    /// was read and has no entries yet (one map without keys) takes its first entry by the same rules
    /// as any other board. A value on the board that does not read offers the refresh button too, and
    /// nothing is written or trimmed.
    /// </summary>
    public void LeaderboardData(List<Dictionary<string, object?>> leadersRaw)
    {
        if (leadersRaw.Count == 0 || dataScript == null || !ReadDraft(leadersRaw[0], out bool found, out int low))
        {
            OfferRefresh();
            return;
        }
        string me = dataScript.GetPlayerID();
        int score = currentScore;
        bool eligible = score >= low || draftLeaders.Count < maxNumberOfEntries || found;
        LeaderData? newRecord = null;
        if (eligible && (found || score > minAcceptedScore))
        {
            if (Get<CheckedRuns>() is { } checks && checks.Checks(currentBoard))
            {
                // The server writes the score only from the run that made it; the entry's other fields go as ever.
                databaseScript?.AddEntryFields(currentBoard);
                // An entry that already stands at this score has nothing left to check.
                if (!(found && draftLeaders.Any(r => r.LeaderID == me && r.LeaderScore == score)))
                {
                    StartRoutine(CheckedEntry(checks.Submit(currentBoard, score), found, opening));
                    return;
                }
            }
            else databaseScript?.AddToLeaderboard(currentBoard, score);
            newRecord = Enter(found, score);
        }
        RankAndDraw(newRecord);
    }

    /// <summary>The player's record as just written: the downloaded one refreshed, or a new one at the
    /// end of the draft list (returned).</summary>
    private LeaderData? Enter(bool found, int score)
    {
        string me = dataScript!.GetPlayerID();
        if (found)
        {
            // The player's downloaded record becomes what was just written.
            foreach (var own in draftLeaders.Where(r => r.LeaderID == me)) FillFromPlayer(own, score);
            return null;
        }
        var record = new LeaderData { LeaderID = me };
        FillFromPlayer(record, score);
        draftLeaders.Add(record);
        return record;
    }

    private void RankAndDraw(LeaderData? newRecord)
    {
        string me = dataScript!.GetPlayerID();
        LeaderRanking.Rank(draftLeaders, finalLeaders, maxNumberOfEntries, newRecord);
        foreach (var trimmed in draftLeaders) databaseScript?.DeleteLeadersEntry(currentBoard, trimmed.LeaderID);
        draftLeaders.Clear();

        int place = finalLeaders.FindIndex(r => r.LeaderID == me);
        if (place >= 0 && elements.rankPlayerCard != null) elements.rankPlayerCard.Value = CloudText.Decimal(place + 1);
        DrawLeaderboard();
    }

    /// <summary>
    /// Waits for the server's check of the run that made the score. Accepted, the board is ranked and
    /// drawn with the entry as the embedded backend's is; refused, the board is drawn as it was read (the
    /// entry was not made) and the box says so; unreachable, the box says so and offers the refresh, as
    /// after a failed read, and nothing is trimmed. An opening since then owns the box, and this ends.
    /// </summary>
    private IEnumerator<Wait> CheckedEntry(PendingOperation<RunCheck> check, bool found, int mine)
    {
        while (check.Status == PendingOperation.Waiting) yield return Wait.NextFrame;
        if (mine != opening) yield break;
        if (check.Status == PendingOperation.Done && check.Value is { Accepted: true })
        {
            RankAndDraw(Enter(found, currentScore));
            yield break;
        }
        bool reached = check.Status == PendingOperation.Done;
        string why = reached ? check.Value?.Reason ?? "no reason given" : check.Error ?? "the server could not be reached";
        Engine.Trace($"leaderboard: the run of the score {CloudText.Decimal(currentScore)} could not be checked: {why}");
        elements.notice?.Show(elements.uncheckedText, UncheckedSeconds);
        if (reached) RankAndDraw(null);
        else
        {
            draftLeaders.Clear();
            OfferRefresh();
        }
    }

    /// <summary>Reads every entry into the draft list, in the order delivered. False when a value does
    /// not read as its field requires or an entry is not an object.</summary>
    private bool ReadDraft(Dictionary<string, object?> board, out bool found, out int low)
    {
        found = false;
        low = int.MaxValue;
        bool valid = true;
        string me = dataScript!.GetPlayerID();
        foreach (var (key, value) in board)
        {
            found |= key == me;
            var record = new LeaderData { LeaderID = key };
            draftLeaders.Add(record);
            if (value is not Dictionary<string, object?> fields)
            {
                valid = false;
                continue;
            }
            foreach (var (field, fieldValue) in fields)
            {
                bool ok = true;
                switch (field)
                {
                    case "Name": record.leaderName = CloudText.TextOf(fieldValue); break;
                    case "AvatarURL": record.avURL = CloudText.TextOf(fieldValue); break;
                    case "Score":
                        ok = CloudText.TryInt(fieldValue, out record.LeaderScore);
                        if (ok) low = Math.Min(low, record.LeaderScore);
                        break;
                    case "AvatarID": ok = CloudText.TryInt(fieldValue, out record.avID); break;
                    // Only a mark that the run can be watched: a damaged one leaves the entry unwatchable, and the board stands.
                    case "Replay": record.replayTag = IsReplayTag(fieldValue) ? (string)fieldValue! : null; break;
                }
                if (!ok)
                {
                    valid = false;
                    break;
                }
            }
        }
        return valid;
    }

    /// <summary>Longest tag of a kept run that is taken.</summary>
    public const int MaxReplayTag = 64;

    private static bool IsReplayTag(object? value) =>
        value is string { Length: > 0 and <= MaxReplayTag } tag && tag.All(c => c is > ' ' and < (char)127);

    private void FillFromPlayer(LeaderData record, int score)
    {
        record.LeaderScore = score;
        record.leaderName = dataScript!.GetPlayerName();
        record.avID = dataScript.GetPlayerAvatar();
        record.avURL = dataScript.GetAvatarURL();
    }

    private void OfferRefresh()
    {
        elements.leadersLoading?.SetActive(false);
        elements.leadersRefresh?.SetActive(true);
    }

    // ---- drawing ----

    public void DrawLeaderboard()
    {
        drawing++;
        leadersEntries.Clear();
        imagesList.Clear();
        linksList.Clear();
        for (int i = 0; i < finalLeaders.Count; i++)
        {
            var record = finalLeaders[i];
            string? name = record.leaderName;
            string score = CloudText.Decimal(record.LeaderScore);
            ScreenImage? target;
            if (i < 3)
            {
                if (i >= elements.topThreeObj.Count) continue;
                elements.topThreeObj[i].SetActive(true);
                if (i < elements.topThreeWatch.Count) elements.topThreeWatch[i].SetActive(CanWatch(record));
                if (i < elements.topThreeName.Count) elements.topThreeName[i].Value = ShownName(name, elements.topThreeName[i]);
                SetText(elements.topThreeScore, i, score);
                target = i < elements.topThreeImg.Count ? elements.topThreeImg[i] : null;
            }
            else
            {
                if (elements.leaderPrefab == null || elements.leaderboardPlace == null) continue;
                var row = elements.leaderPrefab(elements.leaderboardPlace);
                leadersEntries.Add(row);
                if (row.Get<LayoutRect>() is { } rect)
                {
                    rect.AnchoredPosition = new Vector2(0, RowTop - RowStep * i);
                    rect.Scale = 1;
                }
                var entry = row.Get<LeaderEntry>();
                entry?.ShowWatch(CanWatch(record));
                if (entry?.scoreText != null) entry.scoreText.Value = score;
                if (entry?.playerName != null) entry.playerName.Value = ShownName(name, entry.playerName);
                if (entry?.playerRank != null) entry.playerRank.Value = CloudText.Decimal(i + 1);
                target = entry?.avatarImage;
            }
            if (target != null) ShowAvatar(target, record);
        }
        if (elements.leaderboardPlace?.Get<LayoutRect>() is { } place)
            place.Size = new Vector2(place.Size.X, finalLeaders.Count > 3 ? RowStep * finalLeaders.Count + 100 : 640);
        elements.leadersLoading?.SetActive(false);
        elements.leadersRefresh?.SetActive(false);
    }

    /// <summary>An entry can be watched when its run is kept, the backend keeps runs (the server does, the
    /// embedded backend does not) and the host can play a replay.</summary>
    public bool CanWatch(LeaderData record) =>
        record.replayTag != null && Engine.WatchReplay != null && Get<CloudBackend>()?.RunChecks != null;

    private void ShowAvatar(ScreenImage target, LeaderData record)
    {
        if (record.avID == -1 && !string.IsNullOrEmpty(record.avURL))
        {
            imagesList.Add(target);
            linksList.Add(record.avURL);
            StartRoutine(DownloadProfileImage(imagesList.Count - 1));
        }
        else if (record.avID >= 1 && (managerScript as VornManager)?.avatarsCollection is { } avatars && record.avID <= avatars.Count)
        {
            target.Sprite = avatars[record.avID - 1];
        }
        // Avatar 0, or a number past the collection: the place keeps the picture it has.
    }

    /// <summary>Largest account photo taken, as for the profile's own photo.</summary>
    public const long MaxPhotoBytes = VornAuth.MaxPhotoBytes;

    private IEnumerator<Wait> DownloadProfileImage(int imageIndex)
    {
        int mine = drawing;
        var image = imagesList[imageIndex];
        string url = linksList[imageIndex];
        yield return Wait.NextFrame;
        var client = Get<CloudBackend>()?.WebImages;
        if (client == null) yield break;
        var request = client.GetBytes(url, MaxPhotoBytes);
        while (request.Status == PendingOperation.Waiting) yield return Wait.NextFrame;
        if (request.Status != PendingOperation.Done || request.Bytes == null) yield break;
        var pixels = Engine.DecodeImage(request.Bytes);
        if (pixels == null) yield break;
        var sprite = new Sprite($"leader-photo-{imageIndex}", new Vector2(pixels.Width / 100f, pixels.Height / 100f), () => pixels);
        yield return Wait.NextFrame;
        // A newer drawing owns the places now; an image whose row is gone is left alone.
        if (mine == drawing && !image.Object.IsDestroyed) image.Sprite = sprite;
    }

    private static void SetText(List<ScreenText> texts, int i, string value)
    {
        if (i < texts.Count) texts[i].Value = value;
    }

    /// <summary>A name as its place shows it: cut to the width of the place's text box at its size, as the
    /// host measures it, or to <see cref="ShownNameEms"/> where the text has no box.</summary>
    private string ShownName(string? name, ScreenText place)
    {
        name ??= "";
        string fitted = place.Object.Get<LayoutRect>() is { } rect && rect.Size.X > 0 && place.FontSize > 0
            // Cut roughly first, with room to spare, so that a huge name is never measured whole.
            ? NameFit.Fit(NameFit.Fit(name, 3 * rect.Size.X / place.FontSize), rect.Size.X, s => Engine.TextWidth(s, place.FontSize))
            : NameFit.Fit(name, ShownNameEms);
        return Engine.TextShaper.Shape(fitted);
    }
}
