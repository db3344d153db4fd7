using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Replays;

/// <summary>
/// Watches a survival run continued after the ad through all its parts: the first is started as any
/// replay; each later part begins at the frame it began when it was played, from the game state it
/// started from (the ad the player watched meanwhile is no part of the run: its card is closed then).
/// </summary>
public sealed class ReplayChain : Behaviour
{
    private IReadOnlyList<Replay> parts = [];
    private int next = 1;
    private Replay? starting;

    /// <summary>Plays the parts after the first of <paramref name="run"/>, whose first part has been started.</summary>
    public static void Attach(Engine engine, Replay run)
    {
        var o = engine.Create("Replay chain");
        engine.KeepAcrossLoads(o);
        var chain = o.Add<ReplayChain>();
        chain.parts = run.Parts;
        engine.SceneLoading += chain.OnSceneLoading;
    }

    protected override void Update()
    {
        if (next >= parts.Count || Engine.Frame < parts[next].StartFrame) return;
        // Closed as the player closed it, so that the next ad is offered as it was then.
        foreach (var card in Engine.FindAll<InHouseAdCard>().ToList()) card.Close();
        starting = parts[next++];
        Engine.LoadScene(SceneIndex.Play);
    }

    private void OnSceneLoading(int scene)
    {
        if (scene != SceneIndex.Play || starting == null) return;
        // Just before the play scene is built, as the part's own start was.
        starting.Prepare(Engine);
        starting = null;
    }
}
