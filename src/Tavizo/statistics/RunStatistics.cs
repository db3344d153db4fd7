using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Preferences;
using Tavizo.Scenes;

namespace Tavizo.Statistics;

/// <summary>
/// Counts a game run into the player's statistics when its play scene goes: played, won (a map level
/// with stars), the monkeys knocked out, the survival time, and the powers used, seen as a fall of a
/// power's stock from one frame to the next (a collected power raises it, a used one lowers it).
/// </summary>
public sealed class RunStatistics : Behaviour
{
    private readonly byte[] stocks = Stocks();
    private readonly int[] used = new int[4];

    private static byte[] Stocks()
    {
        var stocks = new byte[4];
        Read(stocks);
        return stocks;
    }

    /// <summary>The four powers' stocks now, in the order of the statistics.</summary>
    private static void Read(Span<byte> into)
    {
        into[0] = DataHolder.nTimePower;
        into[1] = DataHolder.nSpeedPower;
        into[2] = DataHolder.nHeroPower;
        into[3] = DataHolder.nOilPower;
    }

    public static void Attach(Engine engine)
    {
        var stats = engine.Create("RunStatistics").Add<RunStatistics>();
        void Ended(int _)
        {
            engine.SceneLoading -= Ended;
            stats.Count();
        }
        engine.SceneLoading += Ended;
    }

    protected override void Update()
    {
        Span<byte> now = stackalloc byte[4];
        Read(now);
        for (int i = 0; i < 4; i++)
            if (now[i] < stocks[i]) used[i] += stocks[i] - now[i];
        now.CopyTo(stocks);
    }

    private void Count()
    {
        // A run whose loader has not started the clock yet was never played.
        if (Engine.FindLive<LevelLoader>() != null || !Started) return;
        Update();
        var file = PreferencesFile.Current;
        var s = file.Values.Statistics;
        s.RunsPlayed++;
        bool survival = LevelNumbers.IsSurvival(DataHolder.currentLevel);
        if (!survival && LevelControl.gameOver && Engine.FindLive<InGameMenu>() is { stars: > 0 }) s.RunsWon++;
        s.MonkeysKnockedOut += LevelControl.totalKilled;
        if (survival && DataHolder.survivalTime > s.BestSurvivalSeconds) s.BestSurvivalSeconds = DataHolder.survivalTime;
        for (int i = 0; i < 4; i++) s.PowersUsed[i] += used[i];
        file.Save();
    }
}
