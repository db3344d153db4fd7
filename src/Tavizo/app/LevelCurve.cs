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

    /// <summary>Plays one level to its end and returns the result.</summary>
    public static Outcome Play(int level, bool bot, int seed, string dataDir)
    {
        var engine = GameSession.Create(new LaunchOptions { Level = level, Seed = seed, DataDir = dataDir });
        if (bot) engine.Create("AutoPlayer").Add<AutoPlayer>().playOn = false;
        var host = new HeadlessHost(engine);
        float limit = DataHolder.minutesToWin * 60f + 30f;
        host.RunUntil(() => Finished(engine), limit);
        var menu = engine.FindLive<InGameMenu>();
        bool won = DrawList.ButtonNamed(engine, "ContinueGame") != null;
        return new Outcome(won, won ? menu?.stars ?? 0 : 0, won ? (int)(menu?.score ?? 0) : 0, LevelControl.lostZabos, LevelControl.totalKilled);
    }

    private static bool Finished(Engine engine) =>
        LevelControl.gameOver && (DrawList.ButtonNamed(engine, "ContinueGame") != null || DrawList.ButtonNamed(engine, "ReplayGame(1)") != null);

    public static void Print(TextWriter output, int seed = 1)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tavizo-curve-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        output.WriteLine("level  bot stars  bot score  bot lost/killed  idle (lost zabos)");
        try
        {
            for (int level = 1; level <= 26; level++)
            {
                var bot = Play(level, bot: true, seed, dir);
                var idle = Play(level, bot: false, seed, dir);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{level,5}  {(bot.Won ? bot.Stars.ToString(CultureInfo.InvariantCulture) : "lost"),9}  {bot.Score,9}  {bot.Lost,7}/{bot.Killed,-7}  {(idle.Won ? "won" : "lost")} ({idle.Lost})"));
            }
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
