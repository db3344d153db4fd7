/*
 * Checks that ReplayCheck works out a run's result from its recorded input rather than from the
 * score written in the replay. The bot plays a survival run whose replay lands in a temporary
 * folder; the test loads it, checks it twice, and then checks a copy with half of its input
 * removed.
 */
using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;

namespace Tavizo.Tests.Replays;

[Collection(TestCollections.Game)]
public sealed class ReplayCheckTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("tavizo-check-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The bot's whole survival run, as the game recorded it with its backend running.</summary>
    private Replay BotSurvivalRun()
    {
        var engine = GameSession.Create(new LaunchOptions { Level = LevelNumbers.Survival, Seed = 2, DataDir = dir, Autoplay = true, Headless = true });
        var host = new HeadlessHost(engine, KeyBindings.Buttons);
        // The replay file appearing in the folder is the sign that the run is over, so the folder
        // has to be empty at the start.
        Assert.True(host.RunUntil(() => ReplayFolder.List(dir).Count == 1, 3 * 3600), "the bot's survival run did not end");
        return Replay.Load(ReplayFolder.List(dir)[0]);
    }

    [Fact]
    public void ACheckGivesTheRecordedScoreAndADoctoredInputAnother()
    {
        var replay = BotSurvivalRun();
        Assert.True(replay.SurvivalScore > 0);

        var outcome = ReplayCheck.Run(replay);
        Assert.Equal((replay.Frames, replay.SurvivalScore, true), (outcome.Frames, outcome.SurvivalScore, outcome.GameOver));
        // A second check has to give an equal outcome, so the first may leave nothing behind in
        // the game's static state that changes it.
        Assert.Equal(outcome, ReplayCheck.Run(replay));

        // Without the moves of its second half, the hero stands still: the piles go sooner.
        var doctored = new Replay
        {
            Level = replay.Level, StartFrame = replay.StartFrame, StartTime = replay.StartTime, RandomState = replay.RandomState,
            Settings = replay.Settings, Input = replay.Input.Take(replay.Input.Count / 2).ToList(), Frames = replay.Frames,
        };
        // The doctored copy keeps the frame count, the start and the random state, so a lower
        // score can come only from the missing input.
        Assert.True(ReplayCheck.Run(doctored).SurvivalScore < replay.SurvivalScore);
        // Checking plays the run again but must not record it: the folder still holds just the
        // bot's own replay.
        Assert.Single(ReplayFolder.List(dir));
    }
}
