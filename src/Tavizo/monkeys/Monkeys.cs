/*
 * Keeps the renderers of the combined moves in three straight and five cross arrays, and picks a
 * straight array by monkey number; monkeysNum is static, so all instances share one count.
 */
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
    public Game.HeroControl heroScript = null!;
    public AudioSource monkWin = null!;
    public AudioSource monkLose = null!;
    public SpriteRenderer[] crossMoveA = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveB = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveC = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveD = Array.Empty<SpriteRenderer>();
    public SpriteRenderer[] crossMoveE = Array.Empty<SpriteRenderer>();

    public void CrossMoverTwo(byte monkeyList) { }

    public void CrossMoverThree(byte monkeyList) { }

    /// <summary>
    /// 1 gives A, 2 gives B, and any other number, 0 included, gives C rather than an error. The
    /// caller gets the field's own array, so replacing an element there changes it here too.
    /// </summary>
    public SpriteRenderer[] MonkeyIdentifier(byte monkeyNumber) =>
        monkeyNumber == 1 ? straightMoveA : monkeyNumber == 2 ? straightMoveB : straightMoveC;
}
