using System.Globalization;
using System.Numerics;
using Tavizo.Game;
using Tavizo.MonkeyActors;
using Tavizo.Platform;

namespace Tavizo.Tests.Actors;

/// <summary>
/// A play field with just what the monkeys meet: the spawner object (spawner, both monkey actors,
/// piles, step sound), the eight frame sets, the hero and a recording sound device. It notes which
/// frames of every set are shown after each frame, so a test can read a monkey's whole road.
/// </summary>
public sealed class MonkeyField
{
    public const float Frame = HeadlessHost.FrameTime;

    public readonly Engine Engine;
    public readonly HeadlessHost Host;
    public readonly SilentAudio Audio = new() { Record = true };
    public readonly LevelControl Level;
    public readonly Monkeys Monkeys;
    public readonly MonkeyMover Mover;
    public readonly ZaboControl Piles;
    public readonly HeroControl Hero;
    public readonly Sprite[] Original = Sprites("monk", 7);
    public readonly Sprite[] Black = Sprites("black", 7);
    public readonly Dictionary<string, SpriteRenderer[]> Sets = new();

    /// <summary>Per frame set: each change of the shown frames, with the engine frame it was seen at.</summary>
    public readonly Dictionary<string, List<(long Frame, string Shown)>> Road = new();

    public MonkeyField(float monkeySpeed = 0.5f, float respawnTime = 2f, IRandomSource? random = null)
    {
        Tavizo.App.GameSession.ResetProcessState();
        DataHolder.monkeySpeed = monkeySpeed;
        DataHolder.respawnTime = respawnTime;
        DataHolder.currentLevel = 1;

        Engine = new Engine(random ?? new SeededRandom(7), audio: Audio);
        Host = new HeadlessHost(Engine);

        var spawner = Engine.Create("spawner");
        Level = spawner.Add<LevelControl>();
        Monkeys = spawner.Add<Monkeys>();
        Mover = spawner.Add<MonkeyMover>();
        Piles = spawner.Add<ZaboControl>();
        spawner.Add(new AudioSource { Clip = Clip("step") });
        var win = Engine.Create("monkWin").Add(new AudioSource { Clip = Clip("win") });
        var lose = Engine.Create("monkLose").Add(new AudioSource { Clip = Clip("lose") });

        var pileFrames = Sprites("pile", 3);
        Piles.zaboFrames = pileFrames;
        Piles.zaboImage = Enumerable.Range(1, 3).Select(p =>
        {
            var r = Engine.Create($"pile{p}").Add(new SpriteRenderer { Sprite = pileFrames[2] });
            r.Object.LocalScale = new Vector3(0.8f, 0.8f, 1);
            return r;
        }).ToArray();

        Hero = BuildHero();

        Monkeys.straightMoveA = FrameSet("straightMoveA", 7);
        Monkeys.straightMoveB = FrameSet("straightMoveB", 7, childrenOfFirst: true);
        Monkeys.straightMoveC = FrameSet("straightMoveC", 7);
        Monkeys.crossMoveA = FrameSet("crossMoveA", 9);
        Monkeys.crossMoveB = FrameSet("crossMoveB", 12);
        Monkeys.crossMoveC = FrameSet("crossMoveC", 9);
        Monkeys.crossMoveD = FrameSet("crossMoveD", 10);
        Monkeys.crossMoveE = FrameSet("crossMoveE", 8);
        Monkeys.heroScript = Mover.heroScript = Hero;
        Monkeys.monkWin = Mover.monkWin = win;
        Monkeys.monkLose = Mover.monkLose = lose;
        Mover.originalMonk = Original;
        Mover.blackMonk = Black;
    }

    private HeroControl BuildHero()
    {
        var hero = Engine.Create("hero");
        hero.LocalPosition = new Vector3(0.037f, 0.99f, 0);
        hero.Add(new SpriteRenderer());
        var control = hero.Add<HeroControl>();
        control.readyHero = Sprites("ready", 2);
        control.hitHero = Sprites("hitting", 2);
        control.hitEffect = Engine.Create("hitEffect", active: false);
        control.monkEffect = Enumerable.Range(1, 3).Select(p => Engine.Create($"monkEffect{p}", active: false)).ToArray();
        control.heroShocked = Engine.Create("heroShocked", active: false);
        return control;
    }

    private SpriteRenderer[] FrameSet(string name, int count, bool childrenOfFirst = false)
    {
        var set = new SpriteRenderer[count];
        for (int k = 0; k < count; k++)
        {
            var parent = childrenOfFirst && k > 0 ? set[0].Object : null;
            var o = Engine.Create($"{name}[{k}]", parent);
            o.LocalPosition = new Vector3(0.1f * k, 0.3f * k, 0);
            set[k] = o.Add(new SpriteRenderer { Sprite = Original[Math.Min(k, 6)], Enabled = false });
        }
        Sets[name] = set;
        Road[name] = new List<(long, string)>();
        return set;
    }

    public static Sprite[] Sprites(string name, int count) =>
        Enumerable.Range(0, count).Select(i => new Sprite($"{name}{i}", Vector2.One, () => new Bitmap(1, 1))).ToArray();

    private static SoundClip Clip(string name) => new(name, 0.2f, () => new float[1]);

    /// <summary>The first frame: every behaviour starts. The hero is then sent away, so that no
    /// monkey meets it unless a test puts it at a tree.</summary>
    public MonkeyField Begin(bool heroAway = true)
    {
        Step();
        if (heroAway) HeroControl.heroPosition = 0;
        return this;
    }

    public void Step()
    {
        Host.Step();
        Sample();
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until the condition holds; fails the test when it does not within the limit.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds = 120)
    {
        int limit = (int)(maxSeconds / Frame);
        for (int i = 0; i < limit && !condition(); i++) Step();
        Assert.True(condition(), $"condition not met within {maxSeconds} s");
    }

    /// <summary>Notes what the sets show now; call after starting monkeys between frames.</summary>
    public void Sample()
    {
        foreach (var (name, set) in Sets)
        {
            var shown = Shown(set);
            var road = Road[name];
            if (road.Count == 0 ? shown != "" : road[^1].Shown != shown) road.Add((Engine.Frame, shown));
        }
    }

    /// <summary>Indexes of the frames switched on, joined by commas; "" for none.</summary>
    public static string Shown(SpriteRenderer[] set) =>
        string.Join(",", set.Select((r, k) => (r, k)).Where(x => x.r.Enabled).Select(x => x.k));

    public string[] ShownSequence(string set) => Road[set].Select(x => x.Shown).ToArray();

    /// <summary>Engine frame at which the set first showed that frame; −1 when never.</summary>
    public long FirstShown(string set, int frame) =>
        Road[set].Where(x => x.Shown.Split(',').Contains(frame.ToString(CultureInfo.InvariantCulture))).Select(x => x.Frame).DefaultIfEmpty(-1).First();

    public int Sounds(string clip) => Audio.Log.Count(x => x.Clip == clip);

    public List<long> SoundFrames(string clip) => Audio.Log.Where(x => x.Clip == clip).Select(x => x.Frame).ToList();

    /// <summary>Frames of one step of a pattern (a wait of <paramref name="seconds"/>).</summary>
    public static int Frames(float seconds) => (int)MathF.Round(seconds / Frame);
}
