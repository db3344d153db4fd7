using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Platform;
using Tavizo.Scenes;
using Tavizo.Services;

namespace Tavizo.Map;

/// <summary>
/// The doorway to every game run. With <see cref="DataHolder.replayLevel"/> set it starts
/// <see cref="DataHolder.currentLevel"/> at once. The level map with its 26 buttons comes with the
/// menus; until then an ordinary visit goes straight on to the newest open level.
/// </summary>
public sealed class MapController : Behaviour
{
    public IReadOnlyList<LevelData> levelsData = LevelTable.Levels;
    public VornContainer? dataScript;
    public VornADs? adsScript;

    protected override void Start() => StartRoutine(MapInitializer());

    private IEnumerator<Wait> MapInitializer()
    {
        yield return Wait.NextFrame;
        while ((dataScript = Engine.FindLive<VornContainer>()) == null) yield return Wait.NextFrame;
        adsScript = dataScript.Object.Get<VornADs>();
        VornADs.adFinished = false;
        yield return Wait.NextFrame;
        byte level = DataHolder.replayLevel ? DataHolder.currentLevel : (byte)Math.Clamp((int)DataHolder.playerLevel, 1, 26);
        LevelLoader(level);
    }

    public void LevelLoader(byte levelID)
    {
        if (levelID != 27 && DataHolder.playerLevel < levelID) return;
        DataHolder.replayLevel = false;
        DataHolder.currentLevel = levelID;
        if (levelID <= 26) DataHolder.ApplyLevel(levelsData[levelID - 1]);
        DataHolder.musicPlayer?.Stop();
        StartRoutine(LevelRunner(SceneIndex.Play));
    }

    private IEnumerator<Wait> LevelRunner(int levelToLoad)
    {
        yield return Wait.ForSeconds(0.5f);
        Engine.LoadScene(levelToLoad);
    }
}
