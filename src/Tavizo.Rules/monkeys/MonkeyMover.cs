using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.MonkeyActors;

/// <summary>Plays the single straight runners, paced by one shared beat.</summary>
public sealed class MonkeyMover : Behaviour
{
    /// <summary>The next runner to start is the black monkey.</summary>
    public static bool blackMonkey;
    /// <summary>The organizer has stopped.</summary>
    public static bool organizorOff;

    public Sprite[] blackMonk = Array.Empty<Sprite>();
    public Sprite[] originalMonk = Array.Empty<Sprite>();
    public HeroControl heroScript = null!;
    public AudioSource monkWin = null!;
    public AudioSource monkLose = null!;

    /// <summary>The beat, and the hero's time at a pile; one value for the whole field.</summary>
    public float monkSpeed;
    /// <summary>The step gate: set is closed.</summary>
    public bool pauseMover;
    public bool[] heroHit = new bool[3];
    /// <summary>Per tree index: a runner is at that pile, and the beat stops.</summary>
    public bool[] pauseOrganizer = new bool[3];
    public bool stopOrganizer;
    public bool[] stopChecker = new bool[3];
    public AudioSource monkStep = null!;
    public Monkeys monkeyScript = null!;
    public ZaboControl zaboScript = null!;
    /// <summary>Tree of the black runner, 0 when there is none.</summary>
    public byte blackPos;

    public const float BlackBeat = 0.15f;
    /// <summary>The steal blink of a runner keeps its own pace, whatever the beat.</summary>
    public const float StealBlink = 0.2f;

    protected override void Start()
    {
        blackMonkey = false;
        organizorOff = false;
        pauseMover = true;
        monkSpeed = DataHolder.monkeySpeed;
        Array.Clear(heroHit);
        Array.Clear(pauseOrganizer);
        Array.Clear(stopChecker);
        stopOrganizer = false;
        blackPos = 0;
        monkStep = Object.Require<AudioSource>();
        monkeyScript = Object.Require<Monkeys>();
        zaboScript = Object.Require<ZaboControl>();
    }

    public void OrganizerControl(bool controlKey)
    {
        if (controlKey) StartRoutine(MoveOrganizer());
        else stopOrganizer = true;
    }

    /// <summary>Sends a runner up tree <paramref name="monkeyID"/> (1..3).</summary>
    public void StraightMover(byte monkeyID)
    {
        if (monkeyID is < 1 or > 3) return;
        StartRoutine(MoveStraight(monkeyID));
    }

    private IEnumerator<Wait> MoveOrganizer()
    {
        organizorOff = false;
        stopOrganizer = false;
        while (true)
        {
            if (stopOrganizer)
            {
                organizorOff = true;
                yield break;
            }
            if (pauseOrganizer[0] || pauseOrganizer[1] || pauseOrganizer[2])
            {
                yield return Wait.NextFrame;
                continue;
            }
            pauseMover = false;
            yield return Wait.NextFrame;
            pauseMover = true;
            yield return Wait.ForSeconds(monkSpeed);
        }
    }

    private IEnumerator<Wait> MoveStraight(byte monkID)
    {
        int t = monkID - 1;
        var frames = monkeyScript.MonkeyIdentifier(monkID);
        Sprite[] sprites;
        if (blackMonkey)
        {
            blackMonkey = false;
            blackPos = monkID;
            sprites = blackMonk;
            monkSpeed = BlackBeat;
        }
        else
        {
            sprites = originalMonk;
            monkSpeed = InGameMenu.speedPwrOn ? DataHolder.monkeySpeed * 2 : DataHolder.monkeySpeed;
        }
        for (int k = 0; k < 7; k++) frames[k].Sprite = sprites[k];

        // Step 0: a runner whose tree is already deadly never comes.
        while (pauseMover) yield return Wait.NextFrame;
        if (Deadly(t))
        {
            LevelControl.allowMonk[t] = true;
            LeaveTree(t);
            if (blackPos == monkID) blackPos = 0;
            yield break;
        }
        frames[0].Enabled = true;
        monkStep.Play();
        yield return Wait.NextFrame;

        // Step 1.
        while (pauseMover) yield return Wait.NextFrame;
        frames[0].Enabled = false;
        if (Deadly(t))
        {
            LevelControl.allowMonk[t] = true;
            Fall(monkID);
            yield break;
        }
        frames[1].Enabled = true;
        monkStep.Play();
        yield return Wait.NextFrame;

        // Step 2: far enough up for the next runner to follow on this tree.
        while (pauseMover) yield return Wait.NextFrame;
        LevelControl.allowMonk[t] = true;
        frames[1].Enabled = false;
        if (Deadly(t))
        {
            Fall(monkID);
            yield break;
        }
        frames[2].Enabled = true;
        monkStep.Play();
        yield return Wait.NextFrame;

        // Step 3.
        while (pauseMover) yield return Wait.NextFrame;
        frames[2].Enabled = false;
        if (Deadly(t))
        {
            Fall(monkID);
            yield break;
        }
        frames[3].Enabled = true;
        monkStep.Play();
        yield return Wait.NextFrame;

        // Step 4: the beat stops for the whole field while this runner is at the pile.
        while (pauseMover) yield return Wait.NextFrame;
        if (Deadly(t))
        {
            frames[3].Enabled = false;
            Fall(monkID);
            yield break;
        }
        pauseOrganizer[t] = true;
        yield return Wait.NextFrame;

        frames[3].Enabled = false;
        frames[4].Enabled = true;
        monkStep.Play();
        heroHit[t] = false;
        StartRoutine(CheckHeroHit(monkID));
        yield return Wait.ForSeconds(monkSpeed);
        if (heroHit[t]) yield break;

        stopChecker[t] = true;
        zaboScript.RemoveZabo(monkID);
        frames[4].Enabled = false;
        frames[5].Enabled = true;
        Monkeys.Play(monkWin);
        for (int i = 0; i < 7; i++)
        {
            frames[5].Enabled = !frames[5].Enabled;
            yield return Wait.ForSeconds(StealBlink);
        }
        frames[5].Enabled = false;
        if (blackPos == monkID) blackPos = 0;
        LeaveTree(t);
        pauseOrganizer[t] = false;
    }

    private IEnumerator<Wait> CheckHeroHit(byte monkFate)
    {
        int t = monkFate - 1;
        var frames = monkeyScript.MonkeyIdentifier(monkFate);
        stopChecker[t] = false;
        while (!stopChecker[t])
        {
            if (Deadly(t))
            {
                heroHit[t] = stopChecker[t] = true;
                frames[4].Enabled = false;
                Monkeys.Play(monkLose);
                LeaveTree(t);
                if (!LevelControl.gameOver) CountKill(monkFate);
                pauseOrganizer[t] = false;
                yield break;
            }
            if (HeroControl.heroPosition == monkFate)
            {
                heroHit[t] = stopChecker[t] = true;
                frames[4].Enabled = false;
                frames[6].Enabled = true;
                heroScript.HeroHitMonkey(monkFate);
                Monkeys.Play(monkLose);
                yield return Wait.ForSeconds(0.5f);
                frames[6].Enabled = false;
                LeaveTree(t);
                // The hero earned it before the run ended.
                CountKill(monkFate);
                pauseOrganizer[t] = false;
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }

    private static bool Deadly(int t) => LevelControl.deathOnTree[t];

    /// <summary>A fall on the way up.</summary>
    private void Fall(byte monkID)
    {
        LeaveTree(monkID - 1);
        if (!LevelControl.gameOver) CountKill(monkID);
        Monkeys.Play(monkLose);
    }

    // The black runner is known by its tree only: it leads its group, so the first runner killed
    // on that tree is the black one.
    private void CountKill(byte monkID)
    {
        if (blackPos == monkID)
        {
            blackPos = 0;
            LevelControl.blackKilled = true;
        }
        else LevelControl.totalKilled++;
    }

    // Every runner leaves exactly once; the guard keeps a stray leave from wrapping the count,
    // which would hold the spawner for ever.
    private static void LeaveTree(int t)
    {
        if (LevelControl.monkOnTree[t] > 0) LevelControl.monkOnTree[t]--;
    }
}
