/*
 * Pins down the engine's frame order with a behaviour that logs its own calls: one added before
 * the first step gets both Start and Update within that step, numbered frame 1, then only Update.
 */
using Tavizo.Platform;

namespace Tavizo.Tests;

[Collection(TestCollections.Game)]
public class EngineTests
{
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void Start() => Log.Add($"start@{Engine.Frame}");
        protected override void Update() => Log.Add($"update@{Engine.Frame}");
    }

    [Fact]
    public void StartComesOnceBeforeTheFirstUpdate()
    {
        var engine = new Engine(new SeededRandom(1));
        var probe = engine.Create("probe").Add<Probe>();
        engine.Step(1 / 60f);
        engine.Step(1 / 60f);
        Assert.Equal(new[] { "start@1", "update@1", "update@2" }, probe.Log);
    }
}
