using System.Globalization;
using System.Numerics;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Game;

/// <summary>
/// The play scene's referee: the game clock, the HUD, the end panels with the counted result, the
/// buttons after a game run, and the four powers.
/// </summary>
public sealed class InGameMenu : Behaviour
{
    /// <summary>The speed power is running.</summary>
    public static bool speedPwrOn;
    /// <summary>The local save service on the services object.</summary>
    public static IPlayServices? saveScript;

    public SceneObject watchButton = null!;
    public LayoutRect exitButton = null!;
    public ScreenText scoreText = null!;
    /// <summary>0–3 power buttons, 4 black-monkey badge, 5–8 other HUD items, 9 lost panel, 10 result panel, 11 survival panel.</summary>
    public SceneObject[] menuItems = Array.Empty<SceneObject>();
    /// <summary>0 clock, 1–4 power stocks, 5 zabos left to lose.</summary>
    public ScreenText[] menuTexts = Array.Empty<ScreenText>();
    public Sprite[] resultStars = Array.Empty<Sprite>();
    /// <summary>0 refusal, 1 button, 2 oil, 3 speed, 4 time, 5 result row.</summary>
    public SoundClip[] menuSounds = Array.Empty<SoundClip>();
    public SceneObject[] resultPart = Array.Empty<SceneObject>();
    /// <summary>0 zabos left, 1 monkeys knocked out, 2 total score.</summary>
    public ScreenText[] resultText = Array.Empty<ScreenText>();
    public AudioSource menuPlayer = null!;
    public Rgba redColor;
    public float TargetSec;
    public float levelSecs;
    public int zaboLost;
    public bool pwrInUse;
    public bool timePwrOn;
    public byte stars;
    public float score;
    /// <summary>The services object's answer for the play scene, from when the menu starts.</summary>
    public IPlayServices? services;

    // Powers.
    public SceneObject heroBody = null!;
    public SceneObject heroPwrEffect = null!;
    /// <summary>0 oiled middle tree, 1 oiled left and right trees.</summary>
    public Sprite[] oilOnTree = Array.Empty<Sprite>();
    public SpriteRenderer[] TreeBodies = Array.Empty<SpriteRenderer>();
    public Sprite? originalTree;
    public int referenceOil;
    private bool oilRunning;

    private static bool Survival => LevelNumbers.IsSurvival(DataHolder.currentLevel);

    protected override void Start()
    {
        score = 0;
        referenceOil = 0;
        TargetSec = 0;
        levelSecs = 0;
        timePwrOn = pwrInUse = speedPwrOn = false;
        stars = 0;
        redColor = new Rgba(0.941f, 0.102f, 0.102f, 1);
        zaboLost = DataHolder.zabosToLose;
        menuTexts[5].Value = zaboLost.ToString(CultureInfo.InvariantCulture);
        ShowClock(DataHolder.minutesToWin, levelSecs);
        menuPlayer = Object.Require<AudioSource>();
    }

    public void StartGameMenu()
    {
        services = saveScript;
        StartRoutine(MenuManager());
    }

    // ---- the clock ----

    private ScreenText Clock => menuTexts[0];

    /// <summary>"m:ss", seconds rounded to a whole number. A frame's overshoot below zero shows as 00.</summary>
    public static string ClockText(int minutes, float seconds)
    {
        Span<char> text = stackalloc char[TextRoom];
        return text[..ClockText(text, minutes, seconds)].ToString();
    }

    // Room for the longest clock either form can show (not public: the state dump shows public members).
    internal const int TextRoom = 48;

    /// <summary>Writes the level clock into <paramref name="text"/>; the characters written.</summary>
    private static int ClockText(Span<char> text, int minutes, float seconds)
    {
        minutes.TryFormat(text, out int n, default, CultureInfo.InvariantCulture);
        text[n++] = ':';
        MathF.Max(0, seconds).TryFormat(text[n..], out int m, "00", CultureInfo.InvariantCulture);
        return n + m;
    }

    /// <summary>Survival's elapsed time: "mm:ss", or "hh:mm:ss" from one hour on.</summary>
    public static string ElapsedText(float survived)
    {
        Span<char> text = stackalloc char[TextRoom];
        return text[..ElapsedText(text, survived)].ToString();
    }

    /// <summary>Writes survival's elapsed time into <paramref name="text"/>; the characters written.</summary>
    public static int ElapsedText(Span<char> text, float survived)
    {
        // Whole seconds first: splitting a fraction of minutes in floating point shows 61 s as 01:00.
        long total = (long)MathF.Floor(MathF.Max(0, survived));
        long h = total / 3600, minutes = total / 60 % 60, seconds = total % 60;
        int n = 0;
        void Two(Span<char> into, long v)
        {
            if (n > 0) into[n++] = ':';
            if (v < 100)
            {
                // At least two digits; written by hand, as the clock is every frame.
                into[n++] = (char)('0' + v / 10);
                into[n++] = (char)('0' + v % 10);
                return;
            }
            v.TryFormat(into[n..], out int m, default, CultureInfo.InvariantCulture);
            n += m;
        }
        if (h >= 1) Two(text, h);
        Two(text, minutes);
        Two(text, seconds);
        return n;
    }

    private void ShowClock(int minutes, float seconds)
    {
        // The seconds show rounded to a whole number: while they stay well inside the same one, and the
        // clock still shows what was written last, the text is the same and need not be made again.
        float shown = MathF.Max(0, seconds);
        if (ReferenceEquals(Clock.Value, clockShown) && minutes == clockMinutes && MathF.Abs(shown - clockWhole) < 0.49f) return;
        Span<char> text = stackalloc char[TextRoom];
        Clock.Show(text[..ClockText(text, minutes, seconds)]);
        clockShown = Clock.Value;
        clockMinutes = minutes;
        float whole = MathF.Round(shown);
        // Near a half the text's own rounding decides: no shortcut there.
        clockWhole = MathF.Abs(shown - whole) < 0.4f ? whole : float.NaN;
    }

    /// <summary>Survival's clock: the text changes only with the whole second, so it is made again only then
    /// (or when something else has been written on the clock meanwhile).</summary>
    private void ShowElapsed()
    {
        long whole = (long)MathF.Floor(MathF.Max(0, DataHolder.survivalTime));
        if (ReferenceEquals(Clock.Value, elapsedText) && whole == elapsedShown) return;
        Span<char> elapsed = stackalloc char[TextRoom];
        Clock.Show(elapsed[..ElapsedText(elapsed, DataHolder.survivalTime)]);
        elapsedText = Clock.Value;
        elapsedShown = whole;
    }

    private string? elapsedText;
    private long elapsedShown;
    private string? clockShown;
    private int clockMinutes;
    private float clockWhole = float.NaN;

    private void ShowClock() => ShowClock(DataHolder.minutesToWin, levelSecs);

    /// <summary>Ends the game run: the clock stops and every tree turns deadly.</summary>
    private static void EndGameRun()
    {
        LevelControl.gameOver = true;
        for (int i = 0; i < 3; i++) LevelControl.deathOnTree[i] = true;
    }

    private enum ClockStep { Running, NewMinute, Ended }

    /// <summary>One frame of the map level clock.</summary>
    private ClockStep AdvanceMapClock()
    {
        if (levelSecs > 0)
        {
            levelSecs -= DeltaTime;
            return ClockStep.Running;
        }
        if (DataHolder.minutesToWin != 0)
        {
            DataHolder.minutesToWin--;
            levelSecs = 59.4f;
            return ClockStep.NewMinute;
        }
        levelSecs = 0;
        EndGameRun();
        Clock.Color = Rgba.White;
        return ClockStep.Ended;
    }

    private void ShowMapHud()
    {
        if (LevelControl.blackKilled) menuItems[4].SetActive(true);
        ShowClock();
    }

    private void RefreshPowerButtons()
    {
        ShowStock(0, DataHolder.nTimePower, !Survival);
        ShowStock(1, DataHolder.nSpeedPower, true);
        ShowStock(2, DataHolder.nHeroPower, true);
        ShowStock(3, DataHolder.nOilPower, true);
    }

    private void ShowStock(int item, byte stock, bool allowed)
    {
        bool show = stock != 0 && allowed;
        menuItems[item].SetActive(show);
        if (show) menuTexts[item + 1].Value = stock.ToString(CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> MenuManager()
    {
        levelSecs = 59.4f;
        DataHolder.minutesToWin--;
        yield return Wait.NextFrame;

        while (true)
        {
            if (LevelControl.gameOver)
            {
                yield return Wait.ForSeconds(1f);
                break;
            }

            RefreshPowerButtons();

            zaboLost = Math.Max(0, DataHolder.zabosToLose - LevelControl.lostZabos);
            menuTexts[5].Value = zaboLost.ToString(CultureInfo.InvariantCulture);
            if (zaboLost == 0) EndGameRun();

            if (timePwrOn)
            {
                yield return Wait.ForRoutine(RunTimePower());
                continue;
            }

            if (Survival)
            {
                DataHolder.survivalTime += DeltaTime;
                ShowElapsed();
                yield return Wait.NextFrame;
                continue;
            }

            AdvanceMapClock();
            ShowMapHud();
            yield return Wait.NextFrame;
        }

        yield return Wait.ForRoutine(EndSequence());
    }

    /// <summary>The time power runs the clock 30 seconds forward at 35 seconds a second.</summary>
    private IEnumerator<Wait> RunTimePower()
    {
        Clock.Color = redColor;
        if (levelSecs >= 30)
        {
            TargetSec = levelSecs - 30;
            while (levelSecs > TargetSec)
            {
                ShowClock();
                levelSecs -= 35 * DeltaTime;
                yield return Wait.NextFrame;
            }
            levelSecs = TargetSec;
            ShowClock();
            yield return Wait.NextFrame;
            pwrInUse = timePwrOn = false;
            Clock.Color = Rgba.White;
            AdvanceMapClock();
            ShowMapHud();
            yield return Wait.NextFrame;
            yield break;
        }

        TargetSec = 60 - (30 - levelSecs);
        while (levelSecs > 0)
        {
            ShowClock();
            levelSecs -= 35 * DeltaTime;
            yield return Wait.NextFrame;
        }
        levelSecs = 0;
        ShowClock();
        yield return Wait.NextFrame;
        if (AdvanceMapClock() == ClockStep.NewMinute)
        {
            while (levelSecs > TargetSec)
            {
                ShowClock();
                levelSecs -= 35 * DeltaTime;
                yield return Wait.NextFrame;
            }
            pwrInUse = timePwrOn = false;
            Clock.Color = Rgba.White;
        }
        ShowMapHud();
        yield return Wait.NextFrame;
    }

    // ---- the end of the game run ----

    private IEnumerator<Wait> EndSequence()
    {
        foreach (var item in menuItems) item.SetActive(false);
        yield return Wait.NextFrame;

        if (zaboLost > 0)
        {
            stars = 1;
            score = 0;
            menuItems[10].SetActive(true);
            yield return Wait.NextFrame;
            yield return Wait.ForRoutine(CountResult());
        }
        else if (!Survival)
        {
            menuItems[9].SetActive(true);
        }
        else
        {
            DataHolder.survivalScore = (int)MathF.Floor(DataHolder.survivalTime / 10f);
            scoreText.Value = DataHolder.survivalScore.ToString(CultureInfo.InvariantCulture);
            if (saveScript != null && saveScript.RewardingAdAvailable()) watchButton.SetActive(true);
            else exitButton.AnchoredPosition = new Vector2(0, 42);
            menuItems[11].SetActive(true);
        }
    }

    /// <summary>A number rising from 0 to its target at a rate per second, shown every frame.</summary>
    private IEnumerator<Wait> CountUp(ScreenText text, float target, float rate)
    {
        float value = 0;
        while (value < target)
        {
            text.Value = value.ToString("f0", CultureInfo.InvariantCulture);
            value += rate * DeltaTime;
            yield return Wait.NextFrame;
        }
        text.Value = target.ToString("f0", CultureInfo.InvariantCulture);
    }

    private IEnumerator<Wait> CountResult()
    {
        int zabosToLose = DataHolder.zabosToLose;
        int left = Math.Max(0, zabosToLose - LevelControl.lostZabos);
        resultPart[0].SetActive(true);
        yield return Wait.ForRoutine(CountUp(resultText[0], left, 20));
        // Compared in whole numbers: 7 of 10 is 70 %, with no rounding in between.
        if (left * 10 >= 7 * zabosToLose) stars++;
        score += 5 * left;
        Play(5);
        yield return Wait.ForSeconds(0.5f);

        int killed = LevelControl.totalKilled;
        resultPart[1].SetActive(true);
        yield return Wait.ForRoutine(CountUp(resultText[1], killed, 45));
        score += 2 * killed;
        Play(5);
        yield return Wait.ForSeconds(0.5f);

        if (LevelControl.blackKilled)
        {
            Play(5);
            resultPart[2].SetActive(true);
            stars++;
            score += 50;
            yield return Wait.ForSeconds(0.5f);
        }

        resultPart[3].SetActive(true);
        if (stars == 2) score *= 2;
        else if (stars == 3) score *= 3;
        yield return Wait.ForRoutine(CountUp(resultText[2], score, 200));
        Play(5);
        yield return Wait.ForSeconds(0.5f);

        resultPart[6].Require<ScreenImage>().Sprite = resultStars[stars - 1];
        yield return Wait.NextFrame;

        Play(5);
        resultPart[4].SetActive(true);
        resultPart[5].SetActive(true);
        resultPart[6].SetActive(true);
    }

    private void Play(int sound) => menuPlayer.PlayOneShot(menuSounds[sound]);

    // ---- buttons after the game run ----

    public void ReplayGame(int replayID)
    {
        Play(1);
        if (replayID == 1) DataHolder.replayLevel = true;
        StartRoutine(LevelLoader(SceneIndex.Map));
    }

    /// <summary>"Next Level": stores the stars, opens the next level, saves, and shows the map.</summary>
    public void ContinueGame()
    {
        Play(1);
        if (DataHolder.playerLevel == DataHolder.currentLevel)
        {
            DataHolder.playerLevel++;
            if (DataHolder.playerLevel > LevelNumbers.Survival) DataHolder.playerLevel = LevelNumbers.Survival;
        }
        DataHolder.playerStar[DataHolder.currentLevel - 1] = stars;
        saveScript?.SaveProgress();
        StartRoutine(LevelLoader(SceneIndex.Map));
    }

    /// <summary>"Exit Mode": stores the survival score and goes back to the menu.</summary>
    public void ExitSurvivalGame()
    {
        Play(1);
        saveScript?.KeepSurvivalScore(DataHolder.survivalScore);
        saveScript?.SaveProgress();
        StartRoutine(LevelLoader(SceneIndex.Menu));
    }

    /// <summary>"Watch Ad to Continue".</summary>
    public void WatchSurvivalAd()
    {
        Play(1);
        if (saveScript != null) saveScript.AdFinished = false;
        menuItems[11].SetActive(false);
        foreach (var source in Engine.FindAll<AudioSource>()) StopIfInScene(source);
        StartRoutine(RewardAdPlayer());
    }

    /// <summary>Stops a sound player of the play scene; the music of the services object is not the scene's.</summary>
    private static void StopIfInScene(AudioSource source)
    {
        var root = source.Object;
        while (root.Parent != null) root = root.Parent;
        if (!root.KeptAcrossLoads) source.Stop();
    }

    private IEnumerator<Wait> RewardAdPlayer()
    {
        yield return Wait.NextFrame;
        if (saveScript is { } services)
        {
            services.ShowRewardingAd();
            while (!services.AdFinished) yield return Wait.NextFrame;
        }
        PlayState.ContinueSurvival();
        yield return Wait.NextFrame;
        Engine.LoadScene(SceneIndex.Map);
    }

    private IEnumerator<Wait> LevelLoader(int levelToLoad)
    {
        menuItems[9].SetActive(false);
        menuItems[10].SetActive(false);
        menuItems[11].SetActive(false);
        yield return Wait.ForSeconds(0.5f);
        Engine.LoadScene(levelToLoad);
    }

    // ---- powers ----

    /// <summary>A power may start: the hero is free, the run goes on and no other power runs.</summary>
    private bool PowerGate()
    {
        // A hero away from the trees (shocked) has no tree to pour oil on and no hands for a power.
        if (!HeroControl.pauseHero && HeroControl.heroPosition != 0 && !LevelControl.gameOver && !pwrInUse) return true;
        Play(0);
        return false;
    }

    public void UseTimePower()
    {
        if (!PowerGate()) return;
        pwrInUse = timePwrOn = true;
        DataHolder.nTimePower--;
        Play(4);
    }

    public void UseSpeedPower()
    {
        if (!PowerGate()) return;
        pwrInUse = speedPwrOn = true;
        DataHolder.nSpeedPower--;
        Play(3);
        StartRoutine(SpeedPowerTimer());
    }

    public void UseHeroPower()
    {
        if (!PowerGate()) return;
        pwrInUse = true;
        DataHolder.nHeroPower--;
        StartRoutine(HeroPowerMover());
    }

    public void UseOilPower()
    {
        if (!PowerGate()) return;
        pwrInUse = true;
        DataHolder.nOilPower--;
        referenceOil = HeroControl.heroPosition - 1;
        LevelControl.deathOnTree[referenceOil] = true;
        originalTree = TreeBodies[referenceOil].Sprite;
        TreeBodies[referenceOil].Sprite = oilOnTree[referenceOil == 1 ? 0 : 1];
        Play(2);
        StartRoutine(OilPowerTimer());
    }

    private IEnumerator<Wait> SpeedPowerTimer()
    {
        yield return Wait.ForSeconds(20f);
        Play(3);
        pwrInUse = speedPwrOn = false;
    }

    private static readonly (Vector3 Target, float EndHeight)[] SweepLegs =
    {
        (new Vector3(0, 0, 0), 0f),
        (new Vector3(3, -0.4f, 0), -0.4f),
        (new Vector3(-3, -0.8f, 0), -0.8f),
        (new Vector3(3, -1.2f, 0), -1.2f),
        (new Vector3(-3, -1.7f, 0), -1.7f),
    };

    private IEnumerator<Wait> HeroPowerMover()
    {
        Play(1);
        yield return Wait.NextFrame;
        heroPwrEffect.Position = heroBody.Position;
        var direction = SweepLegs[0].Target - heroPwrEffect.Position;
        heroPwrEffect.SetActive(true);
        for (int leg = 0; leg < SweepLegs.Length; leg++)
        {
            var (target, endHeight) = SweepLegs[leg];
            while (heroPwrEffect.Position.Y > endHeight)
            {
                heroPwrEffect.Position += direction * 2 * DeltaTime;
                yield return Wait.NextFrame;
            }
            heroPwrEffect.Position = target;
            if (leg == 0)
            {
                for (int i = 0; i < 3; i++) LevelControl.deathOnTree[i] = true;
                StartRoutine(HeroPowerTimer());
            }
            if (leg + 1 < SweepLegs.Length) direction = SweepLegs[leg + 1].Target - target;
        }
        yield return Wait.NextFrame;
        heroPwrEffect.SetActive(false);
        pwrInUse = false;
    }

    private IEnumerator<Wait> HeroPowerTimer()
    {
        yield return Wait.ForSeconds(4f);
        // After the end of the run every tree must stay deadly, or monkeys still under way would
        // steal from a finished game and change its result.
        if (LevelControl.gameOver) yield break;
        // Oil poured once the sweep was over keeps its tree deadly for its own ten seconds.
        for (int i = 0; i < 3; i++)
            if (!(oilRunning && i == referenceOil)) LevelControl.deathOnTree[i] = false;
    }

    private IEnumerator<Wait> OilPowerTimer()
    {
        oilRunning = true;
        yield return Wait.ForSeconds(10f);
        oilRunning = false;
        pwrInUse = false;
        if (!LevelControl.gameOver) LevelControl.deathOnTree[referenceOil] = false;
        TreeBodies[referenceOil].Sprite = originalTree;
    }
}
