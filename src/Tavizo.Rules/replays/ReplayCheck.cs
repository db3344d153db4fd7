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
    /// <summary>How the replayed run ended; <paramref name="Continued"/>: at game over the player watched
    /// the ad and the survival run went on in a part of its own.</summary>
    public readonly record struct Outcome(long Frames, int SurvivalScore, int Stars, bool GameOver, bool Continued = false);

    /// <summary>One part of a run as played: how it ended, and the part with the game state it started from.</summary>
    public readonly record struct PlayedPart(Outcome Outcome, Replay Played);

    /// <summary>Plays <paramref name="replay"/>; a script line that cannot be carried out throws
    /// <see cref="ScriptException"/>. It uses the rules' process-wide state, so one check runs at a time.</summary>
    public static Outcome Run(Replay replay) => Run(replay, out _, dump: false);

    /// <summary>Plays <paramref name="replay"/>, and gives the rules' state at its end (as its play scene goes,
    /// or at its last frame) as a state dump.</summary>
    public static Outcome Run(Replay replay, out string stateDump) => Run(replay, out stateDump, dump: true);

    /// <summary>
    /// Plays a survival run's parts in order, <paramref name="first"/> from its own starting point and
    /// each of <paramref name="continued"/> from the state the part before it left when it ended with the
    /// ad's continue, as the game carries it across (its own settings are not read; its random state and
    /// clock are). Each part's ad lasts to its recorded end, as the player's did. Stops after a part
    /// that did not end with the continue while parts are left: the run cannot go on from it.
    /// </summary>
    public static List<PlayedPart> RunParts(Replay first, IReadOnlyList<Replay> continued)
    {
        var played = new List<PlayedPart>();
        for (int i = 0; i <= continued.Count; i++)
        {
            var part = i == 0 ? first : continued[i - 1];
            var engine = i == 0 ? Start(part) : StartContinued(part, out part);
            var outcome = Play(engine, part, out _, dump: false);
            played.Add(new PlayedPart(outcome, part));
            if (i < continued.Count && (!outcome.Continued || outcome.Frames != part.Frames)) break;
        }
        return played;
    }

    private static Outcome Run(Replay replay, out string stateDump, bool dump) => Play(Start(replay), replay, out stateDump, dump);

    private static Outcome Play(Engine engine, Replay replay, out string stateDump, bool dump)
    {
        if (engine.FindLive<OfflinePlayServices>() is { } services) services.AdOverAt = replay.EndFrame - 1;
        var host = new HeadlessHost(engine, KeyBindings.Buttons) { Script = replay.Script() };
        // The run ends where its play scene goes (its replay was written then) or at its last frame: the
        // outcome is read then, before the scene's objects go, as the recorder reads it.
        Outcome? ended = null;
        string endState = "";
        void End(int? next)
        {
            bool continued = next is int scene && PlayState.ContinuingSurvival(scene);
            ended = new Outcome(engine.Frame - replay.StartFrame, DataHolder.survivalScore,
                engine.FindLive<InGameMenu>()?.stars ?? 0, LevelControl.gameOver, continued);
            if (dump) endState = StateDump.ToJson(engine);
        }
        engine.SceneLoading += next => { if (ended == null) End(next); };
        long end = replay.EndFrame;
        while (ended == null && engine.Frame < end && !engine.QuitRequested) host.Step();
        if (ended == null) End(null);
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

    /// <summary>The engine at a continued part's first frame: the rules' state as the part before left it,
    /// the map's start of the level, the part's own random state and clock, the play scene built.
    /// <paramref name="played"/> is the part with the game state it starts from as its settings.</summary>
    private static Engine StartContinued(Replay part, out Replay played)
    {
        var engine = new Engine(new SeededRandom(1) { State = part.RandomState }, new PlayOnlyCatalog()) { DrawsNothing = true };
        OfflinePlayServices.Create(engine);
        PlayState.EnterLevel((byte)LevelNumbers.Survival);
        engine.SetClock(part.StartFrame, part.StartTime);
        played = new Replay
        {
            Level = LevelNumbers.Survival,
            StartFrame = part.StartFrame,
            StartTime = part.StartTime,
            RandomState = part.RandomState,
            Settings = Replay.CaptureSettings(),
            Input = part.Input,
            Frames = part.Frames,
            Rules = part.Rules,
            Ticket = part.Ticket,
            Recorded = part.Recorded,
        };
        engine.LoadSceneNow(SceneIndex.Play);
        return engine;
    }
}
