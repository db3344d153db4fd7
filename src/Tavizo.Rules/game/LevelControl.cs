/*
 * Sends the run's monkeys out group by group and holds the static counters that decide which trees
 * they may go to. Start resets the counters and finds the two movers; StartMonkeyDynamo then
 * begins MonkeyDynamo, which starts one generator per group and waits until that generator clears
 * pauseDynamo. Single monkeys go through MonkeyMover and combinations through Monkeys, chosen at
 * random among trees that still hold zabos and are not deadly. Between groups the pace may
 * quicken. InGameMenu shares the counters: it reads lostZabos, and it sets gameOver, which ends
 * the loops here.
 */
using Tavizo.MonkeyActors;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>The monkey spawner: plays the level's monkey groups one after the other and keeps the
/// run counters that the monkeys, the piles and the clock share.</summary>
public sealed class LevelControl : Behaviour
{
    /// <summary>
    /// The counters are static, so loading a scene does not clear them; ResetCounters must run
    /// before a new run reads them. The arrays are indexed by tree number minus one, so tree 1 is
    /// at index 0.
    /// </summary>
    public static bool gameOver;
    public static byte lostZabos;
    public static byte[] zaboNumber = new byte[3];
    public static byte[] monkOnTree = new byte[3];
    public static bool[] deathOnTree = new bool[3];
    public static bool[] allowMonk = new bool[3];
    public static int totalKilled;
    public static bool blackKilled;

    /// <summary>
    /// Seconds between spawns, a working copy of DataHolder.respawnTime. It is taken in Start and
    /// again after a pace change, so a change to DataHolder alone does not reach the generators.
    /// </summary>
    public float respawnSpeed;
    public MonkeyMover moveScript = null!;
    public Monkeys crossMoveScript = null!;
    public bool pauseDynamo;
    public float timeFactor;

    /// <summary>The run counters as a game run starts.</summary>
    public static void ResetCounters()
    {
        gameOver = false;
        lostZabos = 0;
        for (int i = 0; i < 3; i++)
        {
            zaboNumber[i] = 3;
            monkOnTree[i] = 0;
            deathOnTree[i] = false;
            allowMonk[i] = true;
        }
        totalKilled = 0;
        blackKilled = false;
    }

    protected override void Start()
    {
        ResetCounters();
        timeFactor = 0;
        pauseDynamo = false;
        respawnSpeed = DataHolder.respawnTime;
        moveScript = Object.Require<MonkeyMover>();
        crossMoveScript = Object.Require<Monkeys>();
    }

    /// <summary>
    /// Needs Start to have run, since the generators use the movers found there.
    /// </summary>
    public void StartMonkeyDynamo() => StartRoutine(MonkeyDynamo());

    private static bool Survival => LevelNumbers.IsSurvival(DataHolder.currentLevel);

    // Tenths taken off in float arithmetic drift below their decimal value (1 − 7 × 0.1 comes out
    // a hair under 0.3), which would stop the speed-up one step early; the margin lets a pace of
    // 0.3 still take its last step to 0.2.
    private const float SpeedUpFloor = 0.3f - 1e-4f;

    /// <summary>
    /// The wait on pauseDynamo does not look at gameOver: a generator must clear the flag on its
    /// way out even when the run ends, or this routine waits forever. A group of unknown type
    /// starts no generator and is passed over at once.
    /// </summary>
    private IEnumerator<Wait> MonkeyDynamo()
    {
        yield return Wait.NextFrame;
        var groups = DataHolder.monkeyLevelSettings;
        for (int i = 0; i < groups.Count && !gameOver; i++)
        {
            // Survival stays one group ahead: on reaching the last group it appends another to the
            // DataHolder list itself, so the loop does not run out. The new group is drawn by the
            // time at which the current one starts, not ends.
            if (Survival && i == groups.Count - 1) groups.Add(DrawSurvivalGroup(DataHolder.survivalTime));

            var group = groups[i];
            switch (group.monkeyType)
            {
                case 1:
                    // Raised before the generator starts, so that the generator's own clearing of
                    // it comes last.
                    pauseDynamo = true;
                    StartRoutine(OneGenerator(group.monkeyNumber));
                    break;
                case 0:
                    pauseDynamo = true;
                    MonkeyMover.blackMonkey = true;
                    StartRoutine(OneGenerator(group.monkeyNumber));
                    break;
                case 2:
                    pauseDynamo = true;
                    StartRoutine(TwoGenerator(group.monkeyNumber));
                    break;
                case 3:
                    pauseDynamo = true;
                    StartRoutine(ThreeGenerator(group.monkeyNumber));
                    break;
            }
            while (pauseDynamo) yield return Wait.NextFrame;

            // A group that ends while the speed power runs leaves the pace alone, and on map
            // levels the missed step is not made up later.
            if (DataHolder.changeSpeed && !InGameMenu.speedPwrOn && DataHolder.monkeySpeed >= SpeedUpFloor)
            {
                if (Survival)
                {
                    (DataHolder.respawnTime, DataHolder.monkeySpeed) = SurvivalPace(DataHolder.survivalTime);
                }
                else
                {
                    // Keeps the ratio of respawn time to speed: 4 s at speed 1 gives 4, so the
                    // step to 0.9 makes the respawn time 3.6 s.
                    timeFactor = DataHolder.respawnTime / DataHolder.monkeySpeed;
                    DataHolder.monkeySpeed -= 0.1f;
                    DataHolder.respawnTime = DataHolder.monkeySpeed * timeFactor;
                }
                respawnSpeed = DataHolder.respawnTime;
            }
        }
    }

    /// <summary>A new survival group by the seconds survived.</summary>
    public MonkeyLevelSettings DrawSurvivalGroup(float survived)
    {
        if (survived > 300) return new MonkeyLevelSettings(1, 20);
        if (survived > 240)
        {
            byte t = (byte)Random.Range(1, 3);
            return new MonkeyLevelSettings(t, t == 2 ? (byte)2 : (byte)5);
        }
        // The upper bound is exclusive, so this draws 1, 2 or 3. At 200 seconds type 1 brings
        // three monkeys, type 2 five pairs and type 3 one trio.
        byte type = (byte)Random.Range(1, 4);
        byte number = type switch
        {
            3 => survived > 120 ? (byte)1 : (byte)2,
            2 => 5,
            _ => survived > 180 ? (byte)3 : (byte)1,
        };
        return new MonkeyLevelSettings(type, number);
    }

    /// <summary>The survival pace (respawn time, monkey speed) by the seconds survived when a group ends.</summary>
    public static (float respawn, float speed) SurvivalPace(float survived) => survived switch
    {
        <= 60 => (4f, 1f),
        <= 120 => (2.8f, 0.7f),
        <= 180 => (2.4f, 0.6f),
        <= 240 => (2f, 0.4f),
        <= 300 => (1.6f, 0.4f),
        <= 360 => (1.2f, 0.2f),
        <= 420 => (1f, 0.2f),
        <= 480 => (0.8f, 0.2f),
        _ => (0.8f, 0.15f),
    };

    private IEnumerator<Wait> OneGenerator(byte monkeys)
    {
        var choices = new List<byte>(3);
        moveScript.OrganizerControl(true);
        while (monkeys != 0 && !gameOver)
        {
            choices.Clear();
            // A tree qualifies while it has fewer monkeys than zabos, admits monkeys and is not
            // deadly.
            for (byte t = 1; t <= 3; t++)
                if (monkOnTree[t - 1] < zaboNumber[t - 1] && allowMonk[t - 1] && !deathOnTree[t - 1])
                    choices.Add(t);
            if (choices.Count == 0)
            {
                // No monkey is used up here; the trees are looked at again after a quarter of the
                // spawn time, 1 s for a spawn time of 4 s.
                yield return Wait.ForSeconds(respawnSpeed * 0.25f);
                continue;
            }
            byte tree = choices[Random.Range(0, choices.Count)];
            // Counted before the monkey sets off, so the next pick already sees the tree as taken.
            // This routine only raises the count, yet it cannot finish until all three are back at
            // zero.
            monkOnTree[tree - 1]++;
            allowMonk[tree - 1] = false;
            moveScript.StraightMover(tree);
            monkeys--;
            yield return Wait.ForSeconds(respawnSpeed);
        }
        while (monkOnTree[0] + monkOnTree[1] + monkOnTree[2] != 0) yield return Wait.NextFrame;
        moveScript.OrganizerControl(false);
        while (!MonkeyMover.organizorOff) yield return Wait.NextFrame;
        pauseDynamo = false;
    }

    private IEnumerator<Wait> TwoGenerator(byte monkeys) => CrossGenerator(monkeys, three: false);

    private IEnumerator<Wait> ThreeGenerator(byte monkeys) => CrossGenerator(monkeys, three: true);

    /// <summary>
    /// Here the group's number counts combinations, not monkeys. The next one waits for both the
    /// spawn time and Monkeys.monkeysNum reaching zero, so combinations do not overlap.
    /// </summary>
    private IEnumerator<Wait> CrossGenerator(byte monkeys, bool three)
    {
        var choices = new List<byte>(15);
        while (monkeys != 0 && !gameOver)
        {
            choices.Clear();
            if (three) AddThreeChoices(choices); else AddTwoChoices(choices);
            if (choices.Count == 0)
            {
                yield return Wait.ForSeconds(respawnSpeed * 0.25f);
            }
            else
            {
                byte c = choices[Random.Range(0, choices.Count)];
                if (three) crossMoveScript.CrossMoverThree(c); else crossMoveScript.CrossMoverTwo(c);
                monkeys--;
                yield return Wait.ForSeconds(respawnSpeed);
            }
            while (Monkeys.monkeysNum != 0) yield return Wait.NextFrame;
        }
        pauseDynamo = false;
    }

    private static bool Holds(int tree, int atLeast) => zaboNumber[tree - 1] >= atLeast && !deathOnTree[tree - 1];

    /// <summary>Two-monkey combinations whose trees still hold enough zabos and are not deadly.</summary>
    public static void AddTwoChoices(List<byte> choices)
    {
        // Each number is one equally likely draw, so trees that add more numbers come up more
        // often. With 2, 1 and 0 zabos and no deadly tree, the list is 1 to 4 and 8 to 10.
        if (Holds(1, 1) && Holds(2, 1)) choices.AddRange(new byte[] { 1, 2, 3, 4 });
        if (Holds(1, 1) && Holds(3, 1)) choices.AddRange(new byte[] { 5, 6, 7 });
        if (Holds(1, 2)) choices.AddRange(new byte[] { 8, 9, 10 });
        if (Holds(2, 1) && Holds(3, 1)) choices.AddRange(new byte[] { 11, 12, 13 });
        if (Holds(2, 2)) choices.AddRange(new byte[] { 14, 15 });
    }

    /// <summary>Three-monkey combinations whose trees still hold enough zabos and are not deadly.</summary>
    public static void AddThreeChoices(List<byte> choices)
    {
        // The needs of each combination add up to three zabos. With 2, 1 and 0 left, only 3 and 4
        // qualify; when every tree is deadly the list stays empty.
        if (Holds(1, 1) && Holds(2, 2)) choices.Add(1);
        if (Holds(1, 1) && Holds(2, 1) && Holds(3, 1)) choices.Add(2);
        if (Holds(1, 2) && Holds(2, 1)) choices.AddRange(new byte[] { 3, 4 });
        if (Holds(1, 2) && Holds(3, 1)) choices.Add(5);
        if (Holds(1, 3)) choices.Add(6);
        if (Holds(2, 2) && Holds(3, 1)) choices.Add(7);
    }
}
