using BenchmarkDotNet.Attributes;
using Tavizo.App;
using Tavizo.Game;
using Tavizo.MonkeyActors;
using Tavizo.Platform;

namespace Tavizo.Bench;

/// <summary>
/// One headless frame of the play scene in a busy moment: straight runners on all three trees and a
/// three-monkey combination climbing, a pile popping back, the HUD refreshed.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBench
{
    private const int Frames = 600;
    private HeadlessHost host = null!;
    private Monkeys troop = null!;
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "tavizo-bench");

    [IterationSetup]
    public void BusyField()
    {
        var engine = GameSession.Create(new LaunchOptions { Level = 12, Seed = 3, DataDir = dataDir });
        DataHolder.minutesToWin = 60;
        DataHolder.zabosToLose = 250;
        DataHolder.changeSpeed = false;
        DataHolder.respawnTime = 0.3f;
        DataHolder.monkeySpeed = 0.5f;
        DataHolder.monkeyLevelSettings.Clear();
        DataHolder.monkeyLevelSettings.Add(new MonkeyLevelSettings(1, 250));
        host = new HeadlessHost(engine);
        host.RunUntil(() => LevelControl.monkOnTree.Sum(b => b) >= 3, 20);
        troop = engine.FindLive<Monkeys>()!;
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Frame()
    {
        for (int i = 0; i < Frames; i++)
        {
            // Keep a combination climbing beside the runners.
            if (Monkeys.monkeysNum == 0) troop.CrossMoverThree(2);
            host.Step();
        }
    }
}
