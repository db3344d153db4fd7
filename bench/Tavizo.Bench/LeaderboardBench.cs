using System.Globalization;
using BenchmarkDotNet.Attributes;
using Tavizo.Frontend;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Bench;

/// <summary>What the player waits on once a full board of 50 has been read: the entries decoded, the
/// entry decision, the ranking and the trimming of the one entry that drops out. The store's own
/// read is timed with the store.</summary>
[MemoryDiagnoser]
public class LeaderboardBench
{
    private VornDecoder decoder = null!;
    private List<Dictionary<string, object?>> board = null!;

    [GlobalSetup]
    public void Setup()
    {
        Tavizo.App.GameSession.ResetProcessState();
        var engine = new Engine(new SeededRandom(1));
        var services = ServicesBuilder.Build(engine);
        var player = services.Require<VornContainer>();
        player.SetPlayerID("player-me");
        player.SetPlayerName("Me");
        decoder = services.Require<VornDecoder>();
        decoder.SetResultsDestination(null, null, 15, 50, null);
        decoder.currentBoard = "Survival";
        decoder.currentScore = 500;
        var entries = new Dictionary<string, object?>();
        for (int i = 0; i < 50; i++)
            entries[$"player-{i:D2}"] = new Dictionary<string, object?>
            {
                ["Name"] = $"Player {i}", ["AvatarURL"] = "", ["Score"] = ((i * 37) % 900 + 100).ToString(CultureInfo.InvariantCulture), ["AvatarID"] = (i % 17).ToString(CultureInfo.InvariantCulture),
            };
        board = [entries];
    }

    [Benchmark]
    public int DecideRankAndTrim()
    {
        decoder.LeaderboardData(board);
        return decoder.finalLeaders.Count;
    }
}
