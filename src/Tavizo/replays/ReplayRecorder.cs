using System.Globalization;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Replays;

/// <summary>
/// Records every game run of the session: when the play scene is built it notes the starting point,
/// while it lasts every input by frame, and when the scene goes (or the game ends) it writes the replay.
/// Inputs taken while the game is paused are filed under the frame that comes next, where a replay's
/// script takes them one a step before that frame runs.
/// </summary>
public sealed class ReplayRecorder
{
    private readonly Engine engine;
    private readonly string dataFolder;
    private Replay? run;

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
        Finish();
        if (scene != SceneIndex.Play || engine.Random is not SeededRandom random) return;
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
        };
    }

    private void OnInput(string input)
    {
        if (run == null) return;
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
    public void Finish()
    {
        if (run == null) return;
        var done = run;
        run = null;
        done.Frames = engine.Frame - done.StartFrame;
        if (done.Frames == 0) return;
        done.Stars = engine.FindLive<InGameMenu>()?.stars ?? 0;
        done.SurvivalScore = DataHolder.survivalScore;
        if (done.Level == LevelNumbers.Survival) LastSurvivalRun = done;
        LastSaved = ReplayFolder.Save(dataFolder, done) ?? LastSaved;
    }
}
