using System.Globalization;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.App;

/// <summary>
/// Plays every map level twice in the headless host: once with the autoplayer, once with no input at
/// all. The table shows whether the levels form a curve: each one winnable, none won by standing still.
/// </summary>
public static class LevelCurve
{
    public readonly record struct Outcome(bool Won, int Stars, int Score, int Lost, int Killed);

    /// <summary>Plays one level to its end with the perfect bot, or with no input at all.</summary>
    public static Outcome Play(int level, bool bot, int seed, string dataDir) =>
        Play(level, bot ? AutoPlayerSkill.Perfect : null, seed, dataDir);

    /// <summary>Plays one level to its end with a bot of the given skill (none: no input at all).</summary>
    public static Outcome Play(int level, AutoPlayerSkill? skill, int seed, string dataDir)
    {
        var engine = GameSession.Create(new LaunchOptions { Level = level, Seed = seed, DataDir = dataDir });
        if (skill is { } s)
        {
            var bot = engine.Create("AutoPlayer").Add<AutoPlayer>();
            bot.playOn = false;
            bot.skill = s;
            bot.seed = seed;
        }
        var host = new HeadlessHost(engine);
        float limit = DataHolder.minutesToWin * 60f + 30f;
        host.RunUntil(() => Finished(engine), limit);
        var menu = engine.FindLive<InGameMenu>();
        bool won = DrawList.ButtonNamed(engine, "ContinueGame") != null;
        return new Outcome(won, won ? menu?.stars ?? 0 : 0, won ? (int)(menu?.score ?? 0) : 0, LevelControl.lostZabos, LevelControl.totalKilled);
    }

    private static bool Finished(Engine engine) =>
        LevelControl.gameOver && (DrawList.ButtonNamed(engine, "ContinueGame") != null || DrawList.ButtonNamed(engine, "ReplayGame(1)") != null);

    /// <summary>Seeds each level is played with, from the first one given.</summary>
    public const int Seeds = 16;

    /// <summary>The header and one row per level (all 26, or just <paramref name="only"/>), written as
    /// each level finishes: the human-like bot's and the perfect bot's win rate, mean stars and mean
    /// zabos lost over <see cref="Seeds"/> seeds, and how often standing still wins.</summary>
    public static void Print(TextWriter output, int firstSeed = 1, int? only = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavizo-curve-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seeds {firstSeed}..{firstSeed + Seeds - 1}; human: reaction {AutoPlayerSkill.Human.ReactionSeconds:0.0#} s, {AutoPlayerSkill.Human.MistakeChance:P0} of moves wrong or late"));
        output.WriteLine("level | human won  stars  lost | perfect won  stars  lost | still won");
        try
        {
            for (int level = only ?? 1; level <= (only ?? LevelNumbers.MapLevels); level++)
            {
                var human = Summary.Of(Enumerable.Range(firstSeed, Seeds).Select(s => Play(level, AutoPlayerSkill.Human, s, dir)));
                var perfect = Summary.Of(Enumerable.Range(firstSeed, Seeds).Select(s => Play(level, AutoPlayerSkill.Perfect, s, dir)));
                var still = Summary.Of(Enumerable.Range(firstSeed, Seeds).Select(s => Play(level, null, s, dir)));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level,5} | {human.WinRate,9:P0}  {human.Stars,5:0.0}  {human.Lost,4:0.0} | {perfect.WinRate,11:P0}  {perfect.Stars,5:0.0}  {perfect.Lost,4:0.0} | {still.Wins,5}/{Seeds}"));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>One bot over several seeds: stars count the won runs only, zabos lost every run.</summary>
    private readonly record struct Summary(int Wins, double WinRate, double Stars, double Lost)
    {
        public static Summary Of(IEnumerable<Outcome> runs)
        {
            var all = runs.ToList();
            var won = all.Where(r => r.Won).ToList();
            return new Summary(won.Count, (double)won.Count / all.Count,
                won.Count == 0 ? 0 : won.Average(r => r.Stars), all.Average(r => r.Lost));
        }
    }
}
