/*
 * Holds the sprites, sounds and hero reference for the single runners, plus two static flags that
 * all instances share.
 */
using Tavizo.Platform;

namespace Tavizo.MonkeyActors;

/// <summary>Plays the single straight runners, paced by one shared beat.</summary>
public sealed class MonkeyMover : Behaviour
{
    public static bool blackMonkey;
    public static bool organizorOff;

    public Sprite[] blackMonk = Array.Empty<Sprite>();
    public Sprite[] originalMonk = Array.Empty<Sprite>();
    public Game.HeroControl heroScript = null!;
    public AudioSource monkWin = null!;
    public AudioSource monkLose = null!;

    /// <summary>
    /// Only false has an effect: it sets the shared flag, and a later true does not clear it.
    /// </summary>
    public void OrganizerControl(bool controlKey) { if (!controlKey) organizorOff = true; }

    public void StraightMover(byte monkeyID) { }
}
