using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tavizo.Content;
using Tavizo.Game;
using Tavizo.Scenes;

namespace Tavizo.App;

/// <summary>
/// Puts the game's own parts behind what the rules leave open: the painters of the pictures, the
/// synthesisers of the sounds, the player's volumes and choice of reduced motion, the menu the bot waits for and the
/// play scene's parts beyond the rules. Done once, as soon as the game's code is first used, so that
/// every host, test and benchmark of the game sees the game as it is.
/// </summary>
public static class GameParts
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "the game fills the rules' open parts before any of its code runs")]
    internal static void Install()
    {
        Art.Painter = new ArtPainter();
        Sounds.Synth = new SoundSynth();
        CalmMotion.Chosen = static () => Preferences.Preferences.Calm;
        AutoPlayer.MenuReady = static engine => engine.FindLive<Frontend.VornManager>() is { doneInitialize: true };
        PlayScene.Extras = new PlaySceneExtras();
        VolumeRows.Settings = new Preferences.PreferenceVolumes();
    }
}
