/*
 * Runs once per play scene as one routine: it waits for the services object, fills in the texts
 * and volumes, caps the power stocks, then splits on the level number. A map level switches on the
 * scenery its settings ask for, destroys the rest, and only then starts the menu and the spawner.
 * Survival starts both first and leaves the scenery in place, because a timed schedule switches it
 * during play. Both paths end by destroying the loader's own object. The settings are read from
 * DataHolder's static fields, so they must be in place before the routine reaches them.
 */
using System.Globalization;
using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>Prepares the play scene for the level in <see cref="DataHolder.currentLevel"/>, starts the
/// clock and the spawner, and in survival drives the weather by the seconds survived.</summary>
public sealed class LevelLoader : Behaviour
{
    // The seconds of survival at which each of its sights first shows.
    public const float SurvivalFigureFrom = 10, SurvivalBirdsFrom = 30, SurvivalRainFrom = 120, SurvivalThunderFrom = 140,
        SurvivalFogFrom = 240, SurvivalSnowFrom = 360;

    public AudioSource[] soundAudio = Array.Empty<AudioSource>();
    public SpriteRenderer levelSky = null!;
    public SpriteRenderer levelGround = null!;
    public SceneObject gameFog = null!;
    public SceneObject gameRain = null!;
    public SceneObject gameSnow = null!;
    public SceneObject gameGrass = null!;
    public SceneObject gameBird = null!;
    public SceneObject gameAfrican = null!;
    public SceneObject gameThunder = null!;
    public SceneObject gamePowers = null!;
    public SceneObject separator = null!;
    public LevelControl controlScript = null!;
    public InGameMenu menuScript = null!;
    /// <summary>0 the rain sky, 1 the snow sky.</summary>
    public Sprite[] skyFrames = Array.Empty<Sprite>();
    public Sprite snowFrame = null!;
    public AudioSource musicAudio = null!;
    /// <summary>The seven fixed texts of the panels.</summary>
    public ScreenText[] txtLocalize = Array.Empty<ScreenText>();
    public ScreenImage gameOverBox = null!;
    public Sprite[] imgLocalize = Array.Empty<Sprite>();

    protected override void Start() => StartRoutine(LevelOrganizer());

    private IEnumerator<Wait> LevelOrganizer()
    {
        yield return Wait.NextFrame;
        IPlayServices? local;
        while ((local = IPlayServices.Find(Engine)) == null) yield return Wait.NextFrame;
        yield return Wait.NextFrame;

        // The loop above ends only with a services object in hand, so this static field is set
        // before StartGameMenu runs on either path.
        InGameMenu.saveScript = local;
        string level = "Level " + DataHolder.currentLevel.ToString(CultureInfo.InvariantCulture);
        txtLocalize[0].Value = level;
        txtLocalize[1].Value = "Score";
        txtLocalize[2].Value = "Next Level";
        txtLocalize[3].Value = level;
        txtLocalize[4].Value = "Your Score";
        txtLocalize[5].Value = "Watch Ad to Continue";
        txtLocalize[6].Value = "Exit Mode";
        gameOverBox.Sprite = imgLocalize[0];
        musicAudio.Volume = DataHolder.musicVolume;
        musicAudio.Play();
        for (int i = 0; i < soundAudio.Length; i++)
        {
            soundAudio[i].Volume = DataHolder.soundVolume;
            // Only the source at index 3 is started here; the others just get their volume.
            if (i == 3) soundAudio[i].Play();
        }
        yield return Wait.NextFrame;

        // PowerUps lets a stock grow up to 255 during play, so each is cut back to two digits
        // here: 120 becomes 99, while 98 stays.
        if (DataHolder.nTimePower >= 100) DataHolder.nTimePower = 99;
        if (DataHolder.nSpeedPower >= 100) DataHolder.nSpeedPower = 99;
        if (DataHolder.nHeroPower >= 100) DataHolder.nHeroPower = 99;
        if (DataHolder.nOilPower >= 100) DataHolder.nOilPower = 99;
        yield return Wait.NextFrame;

        // Survival leaves the routine inside this branch, so the map-level code below never
        // destroys the weather objects that the schedule needs later.
        if (LevelNumbers.IsSurvival(DataHolder.currentLevel))
        {
            gamePowers.SetActive(true);
            menuScript.StartGameMenu();
            Engine.Destroy(separator);
            controlScript.StartMonkeyDynamo();
            // Waits for the whole schedule, whose last step is at 440 seconds, because its steps
            // work through this object's fields.
            yield return Wait.ForRoutine(SurvivalSchedule());
            yield return Wait.NextFrame;
            Engine.Destroy(Object);
            yield break;
        }

        if (DataHolder.showRain) { levelSky.Sprite = skyFrames[0]; gameRain.SetActive(true); }
        else Engine.Destroy(gameRain);
        // Tested after rain, so a level with both keeps the rain falling but ends with the snow
        // sky.
        if (DataHolder.showSnow) ApplySnowLook();
        else Engine.Destroy(gameSnow);
        if (DataHolder.showFog) gameFog.SetActive(true);
        else Engine.Destroy(gameFog);
        yield return Wait.NextFrame;

        Keep(gameBird, DataHolder.showBirds);
        Keep(gameAfrican, DataHolder.africanShows != 0);
        Keep(gameThunder, DataHolder.thunderShows != 0);
        Keep(gamePowers, DataHolder.powerUpSettings.Count != 0);
        yield return Wait.NextFrame;

        Engine.Destroy(separator);
        yield return Wait.ForSeconds(1f);

        menuScript.StartGameMenu();
        controlScript.StartMonkeyDynamo();
        yield return Wait.NextFrame;
        Engine.Destroy(Object);
    }

    /// <summary>Switches an actor on, or removes it from the scene for good.</summary>
    private void Keep(SceneObject actor, bool wanted)
    {
        if (wanted) actor.SetActive(true);
        else Engine.Destroy(actor);
    }

    /// <summary>
    /// Shared by snowy map levels and survival's snow step; the grass is destroyed, so the change
    /// is one-way within a scene.
    /// </summary>
    private void ApplySnowLook()
    {
        levelSky.Sprite = skyFrames[1];
        Engine.Destroy(gameGrass);
        gameSnow.SetActive(true);
        levelGround.Sprite = snowFrame;
        levelGround.Object.Position = new Vector3(0, -2.46f, 0);
    }

    /// <summary>The survival environment: each step waits for its second of survival, then acts.</summary>
    private IEnumerator<Wait> SurvivalSchedule()
    {
        // Keep the seconds ascending: the loop takes the steps in order, so an earlier time placed
        // after a later one would run late. The figure's interval is stored before its object is
        // switched on, because African reads it only once.
        var steps = new (float Seconds, string What, Action Act)[]
        {
            (SurvivalFigureFrom, "figure every 60 s", () => { DataHolder.africanShows = 60; gameAfrican.SetActive(true); }),
            (SurvivalBirdsFrom, "birds on", () => gameBird.SetActive(true)),
            (110, "birds off", () => gameBird.SetActive(false)),
            (SurvivalRainFrom, "rain", () => { levelSky.Sprite = skyFrames[0]; gameRain.SetActive(true); }),
            (135, "birds on", () => gameBird.SetActive(true)),
            (SurvivalThunderFrom, "thunder every 30 s", () => { DataHolder.thunderShows = 30; gameThunder.SetActive(true); }),
            (SurvivalFogFrom, "fog on", () => gameFog.SetActive(true)),
            (330, "fog off", () => gameFog.SetActive(false)),
            (346, "birds off", () => gameBird.SetActive(false)),
            (SurvivalSnowFrom, "snow, rain gone", () => { ApplySnowLook(); Engine.Destroy(gameRain); }),
            (390, "birds on", () => gameBird.SetActive(true)),
            (420, "fog on", () => gameFog.SetActive(true)),
            (440, "fog gone", () => Engine.Destroy(gameFog)),
        };
        // Steps already due run one after another without a frame between them. If survivalTime
        // reads 130 on entry, the figure, birds on, birds off and rain steps run together, leaving
        // rain without birds, and the loop then waits for 135.
        foreach (var (seconds, what, act) in steps)
        {
            while (DataHolder.survivalTime < seconds) yield return Wait.NextFrame;
            act();
            Engine.Trace(string.Create(CultureInfo.InvariantCulture, $"survival {DataHolder.survivalTime:0.0} s: {what}"));
        }
    }
}
