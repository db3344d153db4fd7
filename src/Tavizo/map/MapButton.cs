using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>A level button of the map: the level it starts.</summary>
public sealed class MapButton : Behaviour
{
    public byte buttonID;
    public MapController? controllerScript;

    public void LevelPressed() => controllerScript?.LevelLoader(buttonID);
}
