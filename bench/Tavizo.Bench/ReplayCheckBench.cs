using BenchmarkDotNet.Attributes;
using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;

namespace Tavizo.Bench;

/// <summary>
/// One whole survival run checked: the replay of a run the perfect bot played (seed 1, some fifteen
/// minutes of game time) played through to its end headless, as a check of its score does it.
/// </summary>
[MemoryDiagnoser]
public class ReplayCheckBench
{
    private Replay replay = null!;

    [GlobalSetup]
    public void RecordARun()
    {
        string folder = Directory.CreateTempSubdirectory("tavizo-bench-").FullName;
        try
        {
            var engine = GameSession.Create(new LaunchOptions { Level = LevelNumbers.Survival, Seed = 1, DataDir = folder, Autoplay = true, Headless = true });
            var host = new HeadlessHost(engine, Scenes.KeyBindings.Buttons);
            // The bot leaves the run's end panel for the menu: the scene load writes the replay.
            if (!host.RunUntil(() => ReplayRecorder.LastSaved != null, maxSeconds: 4 * 3600))
                throw new InvalidOperationException("the bot's survival run did not end");
            replay = Replay.Load(ReplayRecorder.LastSaved!);
        }
        finally
        {
            ReplayRecorder.Detach();
            Directory.Delete(folder, recursive: true);
        }
        var outcome = ReplayCheck.Run(replay);
        if (outcome.SurvivalScore != replay.SurvivalScore || outcome.Frames != replay.Frames)
            throw new InvalidOperationException($"the replay gave {outcome.SurvivalScore} over {outcome.Frames} frames, the run {replay.SurvivalScore} over {replay.Frames}");
        Console.WriteLine($"// the checked run: {replay.Frames} frames, survival score {replay.SurvivalScore}");
    }

    [Benchmark]
    public int CheckOneRun() => ReplayCheck.Run(replay).SurvivalScore;
}
