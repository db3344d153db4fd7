using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Replays;

/// <summary>
/// Plays a replay through to its last frame with the rules alone, and tells how the run ended: what a
/// check of a run's score needs. No window, sound, backend, menu scene or painter takes part, and
/// nothing is written anywhere: the services object is a stand-in that keeps nothing.
/// </summary>
public static class ReplayCheck
{
    /// <summary>How the replayed run ended.</summary>
    public readonly record struct Outcome(long Frames, int SurvivalScore, int Stars, bool GameOver);

    /// <summary>Plays <paramref name="replay"/>; a script line that cannot be carried out throws
    /// <see cref="ScriptException"/>. It uses the rules' process-wide state, so one check runs at a time.</summary>
    public static Outcome Run(Replay replay) => Run(replay, out _, dump: false);

    /// <summary>Plays <paramref name="replay"/>, and gives the rules' state at its end (as its play scene goes,
    /// or at its last frame) as a state dump.</summary>
    public static Outcome Run(Replay replay, out string stateDump) => Run(replay, out stateDump, dump: true);

    private static Outcome Run(Replay replay, out string stateDump, bool dump)
    {
        var engine = Start(replay);
        var host = new HeadlessHost(engine, KeyBindings.Buttons) { Script = replay.Script() };
        // The run ends where its play scene goes (its replay was written then) or at its last frame: the
        // outcome is read then, before the scene's objects go, as the recorder reads it.
        Outcome? ended = null;
        string endState = "";
        void End()
        {
            ended = new Outcome(engine.Frame - replay.StartFrame, DataHolder.survivalScore,
                engine.FindLive<InGameMenu>()?.stars ?? 0, LevelControl.gameOver);
            if (dump) endState = StateDump.ToJson(engine);
        }
        engine.SceneLoading += _ => { if (ended == null) End(); };
        long end = replay.EndFrame;
        while (ended == null && engine.Frame < end && !engine.QuitRequested) host.Step();
        if (ended == null) End();
        stateDump = endState;
        return ended!.Value;
    }

    /// <summary>The engine at the replay's first frame: the rules' state as a fresh process has it, the
    /// stand-in services object, the level and the run's recorded starting point, the play scene built.</summary>
    private static Engine Start(Replay replay)
    {
        PlayState.Reset();
        var engine = new Engine(new SeededRandom(1), new PlayOnlyCatalog()) { DrawsNothing = true };
        OfflinePlayServices.Create(engine);
        DataHolder.musicVolume = DataHolder.muteStatus ? 0 : 1;
        PlayState.ApplyLevel(replay.Level);
        replay.Prepare(engine);
        engine.LoadSceneNow(SceneIndex.Play);
        return engine;
    }
}
