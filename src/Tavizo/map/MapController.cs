using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Map;

/// <summary>
/// The level map, and the doorway to every game run: with <see cref="DataHolder.replayLevel"/> set
/// it starts <see cref="DataHolder.currentLevel"/> at once and the map is never shown.
/// </summary>
public sealed class MapController : Behaviour
{
    /// <summary>Levels whose symbol is their own picture; an open one hides it and flashes the button.</summary>
    private static readonly int[] MarkedElements = { 0, 5, 11, 18, 25 };

    public SceneObject levelsMap = null!;
    public Sprite[] mapStars = Array.Empty<Sprite>();
    public Sprite[] mapIcons = Array.Empty<Sprite>();
    public ScreenImage[] levelscores = Array.Empty<ScreenImage>();
    public ScreenImage[] levelSymbols = Array.Empty<ScreenImage>();
    public SoundClip[] buttonSound = Array.Empty<SoundClip>();
    public IReadOnlyList<LevelData> levelsData = LevelTable.Levels;
    public bool stopFlasher;
    public AudioSource? buttonPlayer;
    public VornContainer? dataScript;
    public VornADs? adsScript;
    private bool leaving;

    public static bool IsMarked(int element) => Array.IndexOf(MarkedElements, element) >= 0;

    protected override void Start() => StartRoutine(MapInitializer());

    /// <summary>The back key presses the map's back button (while the map is on show).</summary>
    protected override void Update()
    {
        if (Engine.BackPressed) BackStep.GoBack(Engine);
    }

    private IEnumerator<Wait> MapInitializer()
    {
        yield return Wait.NextFrame;
        while ((dataScript = Engine.FindLive<VornContainer>()) == null) yield return Wait.NextFrame;
        adsScript = dataScript.Object.Get<VornADs>();
        VornADs.adFinished = false;
        yield return Wait.NextFrame;
        if (!DataHolder.replayLevel && DataHolder.musicPlayer is { IsPlaying: false } music) music.Play();
        stopFlasher = false;
        buttonPlayer = Object.Get<AudioSource>();
        if (buttonPlayer != null) buttonPlayer.Volume = DataHolder.soundVolume;
        InitializeMap();
    }

    public void InitializeMap()
    {
        for (int i = 0; i < levelscores.Length && i < DataHolder.playerStar.Length; i++)
        {
            int stars = DataHolder.playerStar[i];
            if (stars == 0) continue;
            // A damaged count must not pick a picture that is not there; more than three shows three.
            levelscores[i].Sprite = mapStars[Math.Min(stars, mapStars.Length) - 1];
            levelscores[i].Object.SetActive(true);
        }

        for (int i = 0; i < levelSymbols.Length; i++)
        {
            var symbol = levelSymbols[i];
            bool open = i < DataHolder.playerLevel;
            bool newest = i == DataHolder.playerLevel - 1;
            if (IsMarked(i))
            {
                if (!open) continue;
                symbol.Object.SetActive(false);
                if (newest && symbol.Object.Parent?.Get<ScreenImage>() is { } button) StartRoutine(ButtonFlasher(button));
            }
            else
            {
                symbol.Sprite = mapIcons[open ? 1 : 0];
                if (newest) StartRoutine(ButtonFlasher(symbol));
            }
        }

        if (DataHolder.replayLevel)
        {
            LevelLoader(DataHolder.currentLevel);
            // Started: the map stays hidden until the scene changes.
            if (!DataHolder.replayLevel) return;
            // Refused (a locked level that a play-test opened directly): the player is left on the
            // map rather than on an empty screen.
            DataHolder.replayLevel = false;
            if (DataHolder.musicPlayer is { IsPlaying: false } music) music.Play();
        }
        levelsMap.SetActive(true);
    }

    private IEnumerator<Wait> ButtonFlasher(ScreenImage toFlash)
    {
        stopFlasher = false;
        var sprite = toFlash.Sprite;
        // An image without a sprite is drawn as a plain patch of its colour: clear, not a white square.
        toFlash.Color = Rgba.Clear;
        toFlash.Sprite = null;
        yield return Wait.NextFrame;
        toFlash.Sprite = sprite;
        while (true)
        {
            toFlash.Color = new Rgba(1, 1, 1, 1);
            if (stopFlasher) yield break;
            yield return Wait.ForSeconds(0.4f);
            toFlash.Color = new Rgba(1, 1, 1, 0);
            yield return Wait.ForSeconds(0.4f);
        }
    }

    public void LevelLoader(byte levelID)
    {
        // No level 0 or beyond survival exists to start; treat such a number as locked.
        if (levelID == 0 || levelID > LevelNumbers.Survival || (levelID != LevelNumbers.Survival && DataHolder.playerLevel < levelID))
        {
            if (buttonSound.Length > 1) buttonPlayer?.PlayOneShot(buttonSound[1]);
            return;
        }
        // Nothing starts twice: a second press during the half second before the load is ignored.
        if (leaving) return;
        if (!DataHolder.replayLevel && buttonSound.Length > 0) buttonPlayer?.PlayOneShot(buttonSound[0]);
        PlayState.EnterLevel(levelID);
        if (levelID >= 1 && levelID <= LevelNumbers.MapLevels) FillLevelData(levelsData[levelID - 1]);
        DataHolder.musicPlayer?.Stop();
        StartRoutine(LevelRunner(SceneIndex.Play));
    }

    public void ExitMap()
    {
        if (leaving) return;
        StartRoutine(LevelRunner(SceneIndex.Menu));
    }

    /// <summary>Copies the record into the game state. The lists get copies of the record's elements,
    /// so that nothing a game run changes in them can alter the level for the next start.</summary>
    public static void FillLevelData(LevelData data) => DataHolder.ApplyLevel(data);

    private IEnumerator<Wait> LevelRunner(int levelToLoad)
    {
        leaving = true;
        levelsMap.SetActive(false);
        adsScript?.ShowBannerAd(false);
        stopFlasher = true;
        yield return Wait.ForSeconds(0.5f);
        Engine.LoadScene(levelToLoad);
    }
}
