using Tavizo.Game;
using Tavizo.MonkeyActors;
using Tavizo.Platform;

namespace Tavizo.App;

/// <summary>
/// A bot for the headless host and play-tests. It watches the monkeys' frame sets the way a player
/// watches the screen, sends the hero to the pile where a monkey waits longest or arrives soonest,
/// uses powers in busy moments, and after a game run goes on to the next level or replays; in the
/// menu it chooses the normal mode, and on the map it opens the newest open level.
/// It presses the same buttons a player presses.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Press "Next Level" after a win and "Replay" after a loss; off for one-level tests.</summary>
    public bool playOn = true;
    /// <summary>How quickly and how surely it plays; perfect unless set.</summary>
    public AutoPlayerSkill skill = AutoPlayerSkill.Perfect;
    /// <summary>Seeds the bot's own slips, apart from the game's random source, so that a slip does
    /// not change which monkeys come.</summary>
    public int seed = 1;

    private long lastPress = -100;
    private Random? slips;
    private int lastTarget;
    private double hesitateUntil;

    /// <summary>A path a monkey climbs, the tree it ends at, and what the bot has made of it so far.</summary>
    private sealed class Path(SpriteRenderer[] frames, int arrival, int tree)
    {
        public readonly SpriteRenderer[] Frames = frames;
        public readonly int Arrival = arrival;
        public readonly int Tree = tree;
        /// <summary>The frame since which a monkey has waited at its end; null while none waits.</summary>
        public long? WaitingSince;
        /// <summary>The step shown now, since when, and the step the bot has recognised (the one before,
        /// until the reaction time has passed); null before the first look.</summary>
        public (int Shown, double Since, int Known)? Seen;
    }

    // The count of monkeys on the way to each tree, made again at each decision.
    private readonly int[] incoming = new int[3];

    private List<Path>? paths;
    private Monkeys? troop;

    protected override void Start() => Engine.KeepAcrossLoads(Object);

    protected override void Update()
    {
        if (Engine.SceneIndex == Scenes.SceneIndex.Menu) { paths = null; InTheMenu(); return; }
        if (Engine.SceneIndex == Scenes.SceneIndex.Map) { paths = null; OnTheMap(); return; }
        if (Engine.SceneIndex != Scenes.SceneIndex.Play) { paths = null; return; }
        var current = Live(ref troopSeen);
        if (current == null) return;
        if (current != troop) { troop = current; paths = BuildPaths(current); lastTarget = 0; }

        if (LevelControl.gameOver) { AfterTheRun(); return; }
        if (HeroControl.pauseHero || HeroControl.heroPosition == 0) return;

        int target = ChooseTree(out int busy, out int waiting, out int[] incoming);
        int here = HeroControl.heroPosition;
        if (target != 0 && target != here)
        {
            if (target != lastTarget) Slip(target, here);
            lastTarget = target;
            if (Engine.Time < hesitateUntil) return;
            Press(target < here ? "MoveHeroLeft" : "MoveHeroRight");
        }
        else
        {
            lastTarget = target;
            UsePowers(busy, waiting, incoming);
        }
    }

    /// <summary>At a new decision, now and then a slip: a press the wrong way, or a moment's hesitation.</summary>
    private void Slip(int target, int here)
    {
        if (skill.MistakeChance <= 0) return;
        slips ??= new Random(seed);
        if (slips.NextDouble() >= skill.MistakeChance) return;
        bool wrongWay = slips.NextDouble() < 0.5;
        int away = target < here ? here + 1 : here - 1;
        if (wrongWay && away is >= 1 and <= 3)
            Press(away < here ? "MoveHeroLeft" : "MoveHeroRight");
        else
            hesitateUntil = Engine.Time + Math.Max(0.25, 1.5 * skill.ReactionSeconds);
    }

    /// <summary>The frame of a path that the bot has taken in: −1 for none.</summary>
    private int Recognised(Path p, int shown)
    {
        if (skill.ReactionSeconds <= 0) return shown;
        double now = Engine.Time;
        var s = p.Seen ?? (-1, now, -1);
        if (s.Shown != shown) s = (shown, now, s.Known);
        if (now - s.Since >= skill.ReactionSeconds - 1e-6) s.Known = shown;
        p.Seen = s;
        return s.Known;
    }

    private static List<Path> BuildPaths(Monkeys m) => new()
    {
        new Path(m.straightMoveA, 4, 1),
        new Path(m.straightMoveB, 4, 2),
        new Path(m.straightMoveC, 4, 3),
        new Path(m.crossMoveA, 6, 1),
        new Path(m.crossMoveB, 9, 1),
        new Path(m.crossMoveC, 6, 2),
        new Path(m.crossMoveD, 7, 2),
        new Path(m.crossMoveE, 5, 3),
    };

    /// <summary>The tree to stand at now: 0 for no preference.</summary>
    private int ChooseTree(out int busy, out int waiting, out int[] incoming)
    {
        busy = 0;
        waiting = 0;
        incoming = this.incoming;
        Array.Clear(incoming);
        int bestTree = 0;
        long oldestWait = long.MaxValue;
        int soonest = int.MaxValue;
        foreach (var p in paths!)
        {
            int onScreen = -1;
            for (int k = 0; k <= p.Arrival && k < p.Frames.Length; k++)
                if (p.Frames[k].Enabled) { onScreen = k; break; }
            int shown = Recognised(p, onScreen);
            if (shown < 0) { p.WaitingSince = null; continue; }
            busy++;
            int tree = p.Tree;
            incoming[tree - 1]++;
            if (shown == p.Arrival)
            {
                waiting++;
                long since = p.WaitingSince ??= Engine.Frame;
                if (since < oldestWait) { oldestWait = since; bestTree = tree; }
            }
            else
            {
                p.WaitingSince = null;
                int steps = p.Arrival - shown;
                // Prefer the nearer tree when two arrive together.
                int score = steps * 4 + Math.Abs(tree - HeroControl.heroPosition);
                if (oldestWait == long.MaxValue && score < soonest) { soonest = score; bestTree = tree; }
            }
        }
        return bestTree;
    }

    private void UsePowers(int busy, int waiting, int[] incoming)
    {
        var menu = Live(ref menuSeen);
        if (menu == null || menu.pwrInUse) return;
        int here = HeroControl.heroPosition;
        if (DataHolder.nHeroPower > 0 && waiting >= 2) Press("UseHeroPower");
        else if (DataHolder.nOilPower > 0 && incoming[here - 1] >= 2 && LevelControl.zaboNumber[here - 1] > 0) Press("UseOilPower");
        else if (DataHolder.nSpeedPower > 0 && busy >= 3) Press("UseSpeedPower");
        else if (DataHolder.nTimePower > 0 && !LevelNumbers.IsSurvival(DataHolder.currentLevel) && menu.levelSecs >= 30) Press("UseTimePower");
    }

    // In order of preference: the first of them on show is pressed.
    private static readonly string[] AfterTheRunButtons = ["ContinueGame", "ReplayGame(1)", "ExitSurvivalGame"];
    private static readonly string[] MenuButtons = ["savedDataClose", "normalPlay"];

    private Monkeys? troopSeen;
    private InGameMenu? menuSeen;

    /// <summary>The live behaviour of the play scene, of which there is one at most: the one seen last while it
    /// lives, else the engine's search (a walk of every behaviour).</summary>
    private T? Live<T>(ref T? seen) where T : Behaviour
    {
        if (seen is not null && seen.Object.ActiveInHierarchy) return seen;
        return seen = Engine.FindLive<T>();
    }

    private void AfterTheRun()
    {
        if (!playOn || !ReadyToPress()) return;
        if (DrawList.FirstButtonNamed(Engine, AfterTheRunButtons) is { } button) Press(button);
    }

    /// <summary>Whether the menu has its services and may be pressed: the game's menu says; a run of the rules
    /// alone has no menu, and the bot never waits for one.</summary>
    public static Func<Engine, bool> MenuReady { get; set; } = static _ => true;

    /// <summary>In the prepared menu the bot reads away any notice and chooses the normal mode.</summary>
    private void InTheMenu()
    {
        if (!playOn || !ReadyToPress() || !MenuReady(Engine)) return;
        if (DrawList.FirstButtonNamed(Engine, MenuButtons) is { } button) Press(button);
    }

    /// <summary>On the map the bot opens the newest open level, as a player working through them would.</summary>
    private void OnTheMap()
    {
        if (!playOn || !ReadyToPress()) return;
        int level = Math.Clamp((int)DataHolder.playerLevel, 1, LevelNumbers.MapLevels);
        if (DrawList.ButtonNamed(Engine, $"Level {level}") != null) Press($"Level {level}");
    }

    /// <summary>One press at a time, as a thumb would: a player's thumb needs a moment between two
    /// presses; the perfect bot two frames. Asked before the buttons on show are looked for, which costs
    /// a walk of the whole scene.</summary>
    private bool ReadyToPress() => Engine.Frame - lastPress >= Math.Max(2, (int)MathF.Round(skill.ReactionSeconds * 60f / 3f));

    private void Press(string button)
    {
        // The press lands at the start of the next frame.
        if (!ReadyToPress()) return;
        lastPress = Engine.Frame;
        Engine.QueueInput(() => DrawList.ButtonNamed(Engine, button)?.Press());
    }
}
