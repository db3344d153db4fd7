using Tavizo.App;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests;

/// <summary>A play scene in the headless host, started the way the --level shortcut starts it.</summary>
public sealed class PlayFixture : IDisposable
{
    public readonly string DataDir = Path.Combine(Path.GetTempPath(), "tavizo-test-" + Guid.NewGuid().ToString("N"));
    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly SilentAudio Audio = new() { Record = true };

    /// <param name="prepare">Changes to the level's settings, made before the first frame.</param>
    public PlayFixture(int level, Action? prepare = null, int seed = 7)
    {
        Engine = GameSession.Create(new LaunchOptions { Level = level, DataDir = DataDir, Seed = seed }, Audio);
        prepare?.Invoke();
        Host = new HeadlessHost(Engine, Scenes.KeyBindings.Buttons);
    }

    /// <summary>No monkeys and no power-ups: the clock and the panels on their own.</summary>
    public static void Quiet()
    {
        DataHolder.monkeyLevelSettings.Clear();
        DataHolder.powerUpSettings.Clear();
    }

    public InGameMenu Menu => Engine.FindLive<InGameMenu>()!;
    public HeroControl Hero => Engine.FindLive<HeroControl>()!;
    public ZaboControl Piles => Engine.FindLive<ZaboControl>()!;
    public string Clock => Engine.Find("Clock")!.Require<ScreenText>().Value;
    public bool Shown(string name) => Engine.Find(name)?.ActiveInHierarchy == true;
    public int Plays(string clip) => Audio.Log.Count(e => e.Clip == clip);

    /// <summary>Steps until the clock has started (the loader waits about a second first).</summary>
    public void UntilClockStarts()
    {
        Assert.True(Host.RunUntil(() => Menu.services != null, 5));
        Host.Step(); // the clock's first tick
    }

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
    }
}
