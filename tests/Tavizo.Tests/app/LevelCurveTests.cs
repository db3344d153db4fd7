/*
 * Plays whole levels without a window and checks who wins, how the bot slips and what progress is
 * kept. Two tests go through LevelCurve.Play and compare the results it returns; the other two
 * build a session with Autoplay, run a HeadlessHost for a stretch of game time and then read the
 * outcome from DataHolder. Those values are static, so they belong to the session created last and
 * must be read before another is made. Each test uses a data folder of its own and deletes it at
 * the end.
 */
using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.App;

/// <summary>The levels as a curve: the bot wins each, standing still loses all but the first.</summary>
[Collection(TestCollections.Game)]
public class LevelCurveTests
{
    public static TheoryData<int, int> Levels()
    {
        var data = new TheoryData<int, int>();
        // Two seeds by 26 levels give 52 cases; level 27 is survival, which has a test of its own
        // below.
        foreach (int seed in new[] { 1, 2 })
            for (int level = 1; level <= 26; level++)
                data.Add(level, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void TheBotWinsAndStandingStillLosesFromLevelTwo(int level, int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavizo-curve-" + Guid.NewGuid().ToString("N"));
        try
        {
            var bot = LevelCurve.Play(level, bot: true, seed, dir);
            Assert.True(bot.Won, $"the bot lost level {level} (seed {seed}) with {bot.Lost} zabos gone");
            Assert.InRange(bot.Stars, 1, 3);
            // The idle run has the same level and seed as the bot's, so the difference in outcome
            // comes from the playing. At level 1 its result is left unchecked.
            var idle = LevelCurve.Play(level, bot: false, seed, dir);
            if (level >= 2)
                Assert.False(idle.Won, $"level {level} (seed {seed}) was won without a single move");
        }
        finally
        {
            // A folder that is missing or still held raises an IOException, which is swallowed
            // here so that it can't hide a failed assertion.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheHumanLikeBotSlipsTheSameWayForTheSameSeed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavizo-curve-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = LevelCurve.Play(19, AutoPlayerSkill.Human, 3, dir);
            var again = LevelCurve.Play(19, AutoPlayerSkill.Human, 3, dir);
            Assert.Equal(first, again);
            // Slow to react, it lets through what the perfect bot stops.
            Assert.True(first.Lost > LevelCurve.Play(19, AutoPlayerSkill.Perfect, 3, dir).Lost);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheAutoplayOptionPlaysSurvivalThroughTheWholeWeatherSchedule()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavizo-survival-" + Guid.NewGuid().ToString("N"));
        try
        {
            var notes = new List<string>();
            var engine = GameSession.Create(new LaunchOptions { Level = 27, Seed = 1, DataDir = dir, Autoplay = true, Verbose = true });
            // Notes are collected from here on; what Create itself traces is not among those
            // counted below.
            engine.Trace = notes.Add;
            var host = new HeadlessHost(engine);
            host.RunSeconds(600);
            Assert.True(DataHolder.survivalTime >= 440, $"the bot survived only {DataHolder.survivalTime:0} s");
            Assert.Equal(13, notes.Count(n => n.StartsWith("survival ", StringComparison.Ordinal)));
            Assert.Contains(notes, n => n.EndsWith("fog gone", StringComparison.Ordinal));
            Assert.Null(engine.FindLive<LevelLoader>());
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void TheAutoplayOptionGoesOnFromLevelToLevelThroughTheMap()
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavizo-onwards-" + Guid.NewGuid().ToString("N"));
        try
        {
            var engine = GameSession.Create(new LaunchOptions { Level = 1, Seed = 1, DataDir = dir, Autoplay = true });
            new HeadlessHost(engine).RunSeconds(300);
            Assert.True(DataHolder.playerLevel >= 3, $"the bot reached only level {DataHolder.playerLevel}");
            // The level reached is not won yet, so it is left out: at playerLevel 3 the first two
            // entries must hold 1 to 3 stars.
            Assert.All(DataHolder.playerStar.Take(DataHolder.playerLevel - 1), s => Assert.InRange(s, (byte)1, (byte)3));

            // What it won is in the progress file: a new session in the same folder starts from there.
            byte reached = DataHolder.playerLevel;
            // The level was copied to a local first because this call sets the static anew; read
            // afterwards, it would only be compared with itself.
            GameSession.Create(new LaunchOptions { Level = 1, Seed = 1, DataDir = dir });
            Assert.Equal(reached, DataHolder.playerLevel);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
