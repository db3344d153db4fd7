using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Services;

namespace Tavizo.Leaderboard;

/// <summary>
/// "Watch" of the leaderboard box: downloads the run kept for a place, has the game's replay loader check
/// it, and hands it to the replay viewer, which shows whose run it is. While it downloads, the pressed
/// button spins; a run that cannot be had, read or played by these rules is said in a short notice and
/// the box stays as it was. One download at a time.
/// </summary>
public sealed class RunWatcher : Behaviour
{
    public LeaderboardElements elements = new();
    public MenuNotice? notice;
    public string failedText = "", damagedText = "", otherRulesText = "";

    private VornDecoder? decoder;
    private SceneObject? pressed;

    /// <summary>A download is under way.</summary>
    public bool Busy => pressed != null;

    /// <summary>The "Watch" of a podium place or of a row was pressed.</summary>
    public void Watch(SceneObject button)
    {
        if (Busy) return;
        decoder ??= Engine.FindLive<VornDecoder>();
        if (decoder == null || PlaceOf(button) is not int place || place >= decoder.finalLeaders.Count) return;
        var record = decoder.finalLeaders[place];
        var client = decoder.Get<CloudBackend>()?.RunChecks;
        if (client == null || !decoder.CanWatch(record)) return;
        StartRoutine(Download(button, client, decoder.currentBoard, record));
    }

    /// <summary>Which place of the final list a button stands for: podium place i, or row k (place k + 3).</summary>
    private int? PlaceOf(SceneObject button)
    {
        for (int i = 0; i < elements.topThreeWatch.Count; i++)
            if (elements.topThreeWatch[i] == button) return i;
        int row = decoder!.leadersEntries.FindIndex(r => r.Get<LeaderEntry>()?.watchButton == button);
        return row >= 0 ? row + 3 : null;
    }

    private IEnumerator<Wait> Download(SceneObject button, IRunCheckClient client, string board, LeaderData record)
    {
        ShowLoading(button, true);
        string tag = record.replayTag!;
        string? path = WatchedRuns.Find(Engine.DataFolder, board, record.LeaderID, tag);
        string? problem = null;
        if (path == null)
        {
            var download = client.DownloadRun(board, record.LeaderID);
            while (download.Status == PendingOperation.Waiting) yield return Wait.NextFrame;
            if (download.Status == PendingOperation.Done && download.Bytes is { Length: > 0 } bytes)
                path = WatchedRuns.Save(Engine.DataFolder, board, record.LeaderID, tag, bytes);
            if (path == null) problem = failedText;
        }
        if (path != null)
        {
            try
            {
                var replay = Replay.Load(path);
                if (replay.Rules != Replay.RulesVersion) problem = otherRulesText;
                else if (replay.Entry == null)
                {
                    // A file without its entry is named and scored as the board shows it, so that the viewer can say whose run it is.
                    replay.Entry = new Replay.BoardEntry(record.leaderName ?? "", record.LeaderScore);
                    AtomicFile.Write(path, replay.ToBytes());
                }
            }
            catch (ReplayException)
            {
                problem = damagedText;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = failedText;
            }
            // Watched again, it would say the same: the next press downloads it afresh.
            if (problem != null) WatchedRuns.Drop(path);
        }
        ShowLoading(button, false);
        if (problem != null) notice?.Show(problem);
        // A box closed meanwhile has given up on the run.
        else if (elements.leadersBox?.ActiveSelf == true) Engine.WatchReplay?.Invoke(path!);
    }

    private void ShowLoading(SceneObject button, bool loading)
    {
        pressed = loading ? button : null;
        if (button.IsDestroyed) return;
        button.Find(button.Name + " icon")?.SetActive(!loading);
        button.Find(button.Name + " spinner")?.SetActive(loading);
    }
}
