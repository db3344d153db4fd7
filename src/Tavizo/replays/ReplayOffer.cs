using Tavizo.Platform;

namespace Tavizo.Replays;

/// <summary>
/// "Watch the replay" of the last run, on the map and on the survival end panel: shown where the host can
/// play a replay and there is a run to watch. Pressed during a run's end panel, it first writes that run.
/// </summary>
public sealed class ReplayOffer : Behaviour
{
    public SceneObject button = null!;

    protected override void Update()
    {
        bool offered = Engine.WatchReplay != null && (ReplayRecorder.LastSaved != null || ReplayRecorder.Current?.Recording == true);
        if (button.ActiveSelf != offered) button.SetActive(offered);
    }

    public void Watch()
    {
        ReplayRecorder.Current?.Finish();
        if (ReplayRecorder.LastSaved is { } file) Engine.WatchReplay?.Invoke(file);
    }
}
