using System.Numerics;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.MonkeyActors;

/// <summary>Plays the combinations of two and three monkeys along their movement patterns.</summary>
public sealed class Monkeys : Behaviour
{
    /// <summary>Patterns of the current combination still under way.</summary>
    public static byte monkeysNum;

    public SpriteRenderer[] straightMoveA = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] straightMoveB = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] straightMoveC = Array.Empty<SpriteRenderer>();
    public HeroControl heroScript = null!;
    public AudioSource monkWin = null!;
    public AudioSource monkLose = null!;
    public SpriteRenderer[] crossMoveA = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveB = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveC = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveD = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveE = Array.Empty<SpriteRenderer>();

    public AudioSource monkStep = null!;
    public ZaboControl zaboScript = null!;
    public MonkeyMover moverScript = null!;
    /// <summary>Length of one step, and the hero's time at the tree.</summary>
    public float monkSpeed;
    /// <summary>Blink interval of a steal.</summary>
    public float winSpeed;
    /// <summary>Per tree index: the monkey waiting there was hit or fell.</summary>
    public bool[] heroHit = new bool[3];
    /// <summary>Per tree index: the wait at that tree is over.</summary>
    public bool[] stopChecker = new bool[3];

    // The tree each frame of a path stands on, up to the arrival frame. A crossing frame belongs to
    // the tree being left, so oil on the tree ahead only catches the monkey once it has got there.
    private static readonly byte[] PathA = { 2, 2, 2, 2, 1, 1, 1 };
    private static readonly byte[] PathB = { 3, 3, 3, 3, 2, 2, 2, 1, 1, 1 };
    private static readonly byte[] PathC = { 1, 1, 1, 1, 2, 2, 2 };
    private static readonly byte[] PathD = { 3, 3, 3, 3, 2, 2, 2, 2 };
    private static readonly byte[] PathE = { 2, 2, 2, 3, 3, 3 };
    private static readonly byte[][] StraightPaths =
    {
        new byte[] { 1, 1, 1, 1, 1 }, new byte[] { 2, 2, 2, 2, 2 }, new byte[] { 3, 3, 3, 3, 3 },
    };

    // Patterns of each combination, element number−1; a number outside the table plays the first.
    private static readonly byte[][] TwoPatterns =
    {
        new byte[] { 4, 7 }, new byte[] { 2, 5 }, new byte[] { 1, 7 }, new byte[] { 1, 2 }, new byte[] { 3, 4 },
        new byte[] { 1, 8 }, new byte[] { 1, 3 }, new byte[] { 4, 5 }, new byte[] { 1, 5 }, new byte[] { 1, 4 },
        new byte[] { 6, 8 }, new byte[] { 3, 6 }, new byte[] { 2, 3 }, new byte[] { 2, 7 }, new byte[] { 2, 6 },
    };
    private static readonly byte[][] ThreePatterns =
    {
        new byte[] { 1, 2, 7 }, new byte[] { 1, 2, 3 }, new byte[] { 1, 4, 7 }, new byte[] { 1, 2, 5 },
        new byte[] { 1, 3, 4 }, new byte[] { 1, 4, 5 }, new byte[] { 2, 3, 6 },
    };

    private static readonly Vector3 MiddleLeftPlace = new(-0.95f, -2.46f, 0);
    private static readonly Vector3 MiddleLeftScale = new(-1, 0.9f, 1);
    private static readonly Vector3 MiddleRightPlace = new(0.836f, -2.46f, 0);
    private static readonly Vector3 MiddleRightScale = new(1, 0.9f, 1);

    protected override void Start()
    {
        monkeysNum = 0;
        monkSpeed = DataHolder.monkeySpeed;
        winSpeed = monkSpeed / 10;
        Array.Clear(heroHit);
        Array.Clear(stopChecker);
        monkStep = Object.Require<AudioSource>();
        zaboScript = Object.Require<ZaboControl>();
        moverScript = Object.Require<MonkeyMover>();
        StartRoutine(SpeedController());
    }

    public void CrossMoverTwo(byte monkeyList) => StartCombination(2, Pick(TwoPatterns, monkeyList));

    public void CrossMoverThree(byte monkeyList) => StartCombination(3, Pick(ThreePatterns, monkeyList));

    private static byte[] Pick(byte[][] table, byte monkeyList) =>
        monkeyList >= 1 && monkeyList <= table.Length ? table[monkeyList - 1] : table[0];

    private void StartCombination(byte monkeys, byte[] patterns)
    {
        monkeysNum = monkeys;
        // A black runner leaves its sprites on the straight sets; the combinations are normal monkeys.
        for (int k = 0; k < 7; k++)
        {
            var sprite = moverScript.originalMonk[k];
            straightMoveA[k].Sprite = sprite;
            straightMoveB[k].Sprite = sprite;
            straightMoveC[k].Sprite = sprite;
        }
        foreach (var pattern in patterns) StartRoutine(monkeyID(pattern));
    }

    /// <summary>The straight frame set of a tree; the middle one is first placed on a side drawn at random.</summary>
    public SpriteRenderer[] MonkeyIdentifier(byte monkeyNumber)
    {
        if (monkeyNumber == 1) return straightMoveA;
        if (monkeyNumber != 2) return straightMoveC;
        var body = straightMoveB[0].Object;
        if (Random.Range(0, 2) == 1)
        {
            body.Position = MiddleLeftPlace;
            body.LocalScale = MiddleLeftScale;
        }
        else
        {
            body.Position = MiddleRightPlace;
            body.LocalScale = MiddleRightScale;
        }
        return straightMoveB;
    }

    private IEnumerator<Wait> monkeyID(byte monkeyID)
    {
        StartRoutine(monkeyID switch
        {
            4 => AcrossMover(),
            5 => BcrossMover(),
            6 => CcrossMover(),
            7 => DcrossMover(),
            8 => EcrossMover(),
            _ => StraightMover(monkeyID),
        });
        yield break;
    }

    private IEnumerator<Wait> StraightMover(byte treeID)
    {
        // Only 1 and 2 name their own set; every other number is the right tree, as in MonkeyIdentifier.
        byte tree = treeID is 1 or 2 ? treeID : (byte)3;
        var frames = MonkeyIdentifier(treeID);
        yield return Wait.ForRoutine(Climb(frames, StraightPaths[tree - 1]));
    }

    private IEnumerator<Wait> AcrossMover()
    {
        yield return Wait.ForRoutine(Climb(crossMoveA, PathA));
    }

    private IEnumerator<Wait> BcrossMover()
    {
        yield return Wait.ForRoutine(Climb(crossMoveB, PathB));
    }

    private IEnumerator<Wait> CcrossMover()
    {
        yield return Wait.ForRoutine(Climb(crossMoveC, PathC));
    }

    private IEnumerator<Wait> DcrossMover()
    {
        yield return Wait.ForRoutine(Climb(crossMoveD, PathD));
    }

    private IEnumerator<Wait> EcrossMover()
    {
        yield return Wait.ForRoutine(Climb(crossMoveE, PathE));
    }

    /// <summary>One monkey along a path: the climb, then the wait at the pile of the last tree.
    /// The steal frame follows the arrival frame, and the hit frame follows the steal frame.</summary>
    private IEnumerator<Wait> Climb(SpriteRenderer[] frames, byte[] path)
    {
        int arrival = path.Length - 1;
        for (int k = 0; k <= arrival; k++)
        {
            if (k > 0) frames[k - 1].Enabled = false;
            if (LevelControl.deathOnTree[path[k] - 1])
            {
                // A monkey never shown simply does not come.
                if (k > 0)
                {
                    if (!LevelControl.gameOver) LevelControl.totalKilled++;
                    Play(monkLose);
                }
                PatternDone();
                yield break;
            }
            frames[k].Enabled = true;
            monkStep.Play();
            if (k != arrival) yield return Wait.ForSeconds(monkSpeed);
        }

        byte p = path[arrival];
        int f = p - 1;
        var atPile = frames[arrival];
        var steal = frames[arrival + 1];
        var hit = frames[arrival + 2];

        heroHit[f] = false;
        stopChecker[f] = false;
        StartRoutine(GiveHeroTime(f));
        while (!stopChecker[f])
        {
            // Oil or the end of the run wins over the hero standing there.
            if (LevelControl.deathOnTree[f])
            {
                heroHit[f] = stopChecker[f] = true;
                atPile.Enabled = false;
                Play(monkLose);
                if (!LevelControl.gameOver) LevelControl.totalKilled++;
                PatternDone();
                yield break;
            }
            if (HeroControl.heroPosition == p)
            {
                heroHit[f] = stopChecker[f] = true;
                atPile.Enabled = false;
                hit.Enabled = true;
                heroScript.HeroHitMonkey(p);
                Play(monkLose);
                yield return Wait.ForSeconds(0.5f);
                hit.Enabled = false;
                // The hero earned it before the run ended.
                LevelControl.totalKilled++;
                PatternDone();
                yield break;
            }
            yield return Wait.NextFrame;
        }

        zaboScript.RemoveZabo(p);
        atPile.Enabled = false;
        steal.Enabled = true;
        Play(monkWin);
        for (int i = 0; i < 7; i++)
        {
            steal.Enabled = !steal.Enabled;
            yield return Wait.ForSeconds(winSpeed);
        }
        steal.Enabled = false;
        PatternDone();
    }

    private IEnumerator<Wait> GiveHeroTime(int checkerID)
    {
        yield return Wait.ForSeconds(monkSpeed);
        stopChecker[checkerID] = true;
    }

    private IEnumerator<Wait> SpeedController()
    {
        yield return Wait.NextFrame;
        while (!LevelControl.gameOver)
        {
            monkSpeed = InGameMenu.speedPwrOn ? DataHolder.monkeySpeed * 2 : DataHolder.monkeySpeed;
            winSpeed = monkSpeed / 10;
            yield return Wait.NextFrame;
        }
    }

    // Each pattern ends exactly once; the guard keeps a stray end from wrapping the count round,
    // which would hold the spawner for ever.
    private static void PatternDone()
    {
        if (monkeysNum > 0) monkeysNum--;
    }

    // Falls and steals of different monkeys may overlap, so each gets its own sound.
    internal static void Play(AudioSource source)
    {
        if (source.Clip != null) source.PlayOneShot(source.Clip);
    }
}
