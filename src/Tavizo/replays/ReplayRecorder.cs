using System.Globalization;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Replays;

/// <summary>
/// Records every game run of the session: when the play scene is built it notes the starting point,
/// while it lasts every input by frame, and when the scene goes (or the game ends) it writes the replay.
/// Inputs taken while the game is paused are filed under the frame that comes next, where a replay's
/// script takes them one a step before that frame runs. A survival run continued after the rewarded ad
/// goes on in a part of its own, which carries the parts before it (the score at its end is theirs too);
/// what is pressed on the ad itself is no input of the run.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Engine engine;
    private readonly string dataFolder;
    private Replay? run;
    /// <summary>The parts of the survival run the next play continues, when the last part ended with the ad's continue.</summary>
    private IReadOnlyList<Replay>? continuing;

    private ReplayRecorder(Engine engine, string dataFolder)
    {
        this.engine = engine;
        this.dataFolder = dataFolder;
        engine.SceneLoading += OnSceneLoading;
        engine.InputTaken += OnInput;
    }

    /// <summary>The last replay written in this session, for "watch the replay".</summary>
    public static string? LastSaved { get; private set; }

    /// <summary>The recorder of the running game, which the host asks to finish the run under way at exit.</summary>
    public static ReplayRecorder? Current { get; private set; }

    public static ReplayRecorder Attach(Engine engine, string dataFolder) => Current = new(engine, dataFolder);

    /// <summary>The server's ticket for the next survival run: that run's random generator starts from the
    /// ticket's seed and its replay carries the token. Taken by the run it is for.</summary>
    public static RunTicket? NextSurvivalTicket { get; set; }

    /// <summary>No recording (a replay is being watched).</summary>
    public static void Detach() => Current = null;

    private void OnSceneLoading(int scene)
    {
        var finished = FinishRun();
        var carried = continuing;
        // The map then starts the play that goes on with the run.
        continuing = finished is { Level: LevelNumbers.Survival } && PlayState.ContinuingSurvival(scene)
            ? finished.Parts
            : scene == SceneIndex.Map && finished == null ? carried : null;
        if (scene != SceneIndex.Play || engine.Random is not SeededRandom random) return;
        var before = DataHolder.currentLevel == LevelNumbers.Survival ? carried ?? [] : [];
        RunTicket? ticket = null;
        if (DataHolder.currentLevel == LevelNumbers.Survival && NextSurvivalTicket is { } next)
        {
            NextSurvivalTicket = null;
            ticket = next;
            random.State = next.Seed == 0 ? 1 : next.Seed;
        }
        run = new Replay
        {
            Level = DataHolder.currentLevel,
            StartFrame = engine.Frame,
            StartTime = engine.Time,
            RandomState = random.State,
            Settings = Replay.CaptureSettings(),
            Input = new List<string>(),
            Ticket = ticket?.Token,
            Before = before,
        };
    }

    private void OnInput(string input)
    {
        if (run == null || engine.FindLive<InHouseAdCard>() != null) return;
        // A line of frame F is applied before F runs; one taken while paused belongs before the next frame.
        long at = engine.Frame - run.StartFrame + (engine.Paused ? 1 : 0);
        if (at < 1) return;
        run.Input.Add(at.ToString(CultureInfo.InvariantCulture) + " " + input);
    }

    /// <summary>The survival run finished last, kept in memory whether or not its file could be written:
    /// a survival score is sent to a checking server with the run that made it, and a map level played
    /// since does not replace it.</summary>
    public Replay? LastSurvivalRun { get; private set; }

    /// <summary>A run is being recorded now.</summary>
    public bool Recording => run != null;

    /// <summary>Writes the run under way, if there is one (the scene is left, or the game ends).</summary>
    public void Finish() => FinishRun();

    /// <summary>Writes the run under way, and gives it (null when there was none, or it held no frame).</summary>
    private Replay? FinishRun()
    {
        if (run == null) return null;
        var done = run;
        run = null;
        done.Frames = engine.Frame - done.StartFrame;
        if (done.Frames == 0) return null;
        done.Stars = engine.FindLive<InGameMenu>()?.stars ?? 0;
        done.SurvivalScore = DataHolder.survivalScore;
        if (done.Level == LevelNumbers.Survival) LastSurvivalRun = done;
        LastSaved = ReplayFolder.Save(dataFolder, done) ?? LastSaved;
        return done;
    }
}
