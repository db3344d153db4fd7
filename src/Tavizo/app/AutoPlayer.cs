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

    private readonly Dictionary<SpriteRenderer[], long> waitingSince = new();
    private long lastPress = -100;

    private sealed record Path(SpriteRenderer[] Frames, int Arrival, Func<int> Tree);

    private List<Path>? paths;
    private Monkeys? troop;

    protected override void Start() => Engine.KeepAcrossLoads(Object);

    protected override void Update()
    {
        if (Engine.SceneIndex == Scenes.SceneIndex.Menu) { paths = null; InTheMenu(); return; }
        if (Engine.SceneIndex == Scenes.SceneIndex.Map) { paths = null; OnTheMap(); return; }
        if (Engine.SceneIndex != Scenes.SceneIndex.Play) { paths = null; return; }
        var current = Engine.FindLive<Monkeys>();
        if (current == null) return;
        if (current != troop) { troop = current; paths = BuildPaths(current); waitingSince.Clear(); }

        if (LevelControl.gameOver) { AfterTheRun(); return; }
        if (HeroControl.pauseHero || HeroControl.heroPosition == 0) return;

        int target = ChooseTree(out int busy, out int waiting, out int[] incoming);
        if (target != 0 && target != HeroControl.heroPosition)
            Press(target < HeroControl.heroPosition ? "MoveHeroLeft" : "MoveHeroRight");
        else
            UsePowers(busy, waiting, incoming);
    }

    private static List<Path> BuildPaths(Monkeys m) => new()
    {
        new Path(m.straightMoveA, 4, () => 1),
        new Path(m.straightMoveB, 4, () => 2),
        new Path(m.straightMoveC, 4, () => 3),
        new Path(m.crossMoveA, 6, () => 1),
        new Path(m.crossMoveB, 9, () => 1),
        new Path(m.crossMoveC, 6, () => 2),
        new Path(m.crossMoveD, 7, () => 2),
        new Path(m.crossMoveE, 5, () => 3),
    };

    /// <summary>The tree to stand at now: 0 for no preference.</summary>
    private int ChooseTree(out int busy, out int waiting, out int[] incoming)
    {
        busy = 0;
        waiting = 0;
        incoming = new int[3];
        int bestTree = 0;
        long oldestWait = long.MaxValue;
        int soonest = int.MaxValue;
        foreach (var p in paths!)
        {
            int shown = -1;
            for (int k = 0; k <= p.Arrival && k < p.Frames.Length; k++)
                if (p.Frames[k].Enabled) { shown = k; break; }
            if (shown < 0) { waitingSince.Remove(p.Frames); continue; }
            busy++;
            int tree = p.Tree();
            incoming[tree - 1]++;
            if (shown == p.Arrival)
            {
                waiting++;
                if (!waitingSince.TryGetValue(p.Frames, out long since)) waitingSince[p.Frames] = since = Engine.Frame;
                if (since < oldestWait) { oldestWait = since; bestTree = tree; }
            }
            else
            {
                waitingSince.Remove(p.Frames);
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
        var menu = Engine.FindLive<InGameMenu>();
        if (menu == null || menu.pwrInUse) return;
        int here = HeroControl.heroPosition;
        if (DataHolder.nHeroPower > 0 && waiting >= 2) Press("UseHeroPower");
        else if (DataHolder.nOilPower > 0 && incoming[here - 1] >= 2 && LevelControl.zaboNumber[here - 1] > 0) Press("UseOilPower");
        else if (DataHolder.nSpeedPower > 0 && busy >= 3) Press("UseSpeedPower");
        else if (DataHolder.nTimePower > 0 && DataHolder.currentLevel <= 26 && menu.levelSecs >= 30) Press("UseTimePower");
    }

    private void AfterTheRun()
    {
        if (!playOn) return;
        if (DrawList.ButtonNamed(Engine, "ContinueGame") != null) Press("ContinueGame");
        else if (DrawList.ButtonNamed(Engine, "ReplayGame(1)") != null) Press("ReplayGame(1)");
        else if (DrawList.ButtonNamed(Engine, "ExitSurvivalGame") != null) Press("ExitSurvivalGame");
    }

    /// <summary>In the prepared menu the bot reads away any notice and chooses the normal mode.</summary>
    private void InTheMenu()
    {
        if (!playOn || Engine.FindLive<Frontend.VornManager>() is not { doneInitialize: true }) return;
        if (DrawList.ButtonNamed(Engine, "savedDataClose") != null) Press("savedDataClose");
        else if (DrawList.ButtonNamed(Engine, "normalPlay") != null) Press("normalPlay");
    }

    /// <summary>On the map the bot opens the newest open level, as a player working through them would.</summary>
    private void OnTheMap()
    {
        if (!playOn) return;
        int level = Math.Clamp((int)DataHolder.playerLevel, 1, 26);
        if (DrawList.ButtonNamed(Engine, $"Level {level}") != null) Press($"Level {level}");
    }

    private void Press(string button)
    {
        // One press at a time, as a thumb would: the press lands at the start of the next frame.
        if (Engine.Frame - lastPress < 2) return;
        lastPress = Engine.Frame;
        Engine.QueueInput(() => DrawList.ButtonNamed(Engine, button)?.Press());
    }
}
