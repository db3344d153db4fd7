using System.Numerics;
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>The player's hero: stands at one of the three trees and knocks out the monkeys that reach it.</summary>
public sealed class HeroControl : Behaviour
{
    /// <summary>1..3 at a tree; 0 while shocked and after the end of the game run.</summary>
    public static byte heroPosition;
    /// <summary>Moves are ignored and no power can be used.</summary>
    public static bool pauseHero;
    /// <summary>A thunder actor runs in this scene.</summary>
    public static bool gameThunder;

    /// <summary>Standing pictures: 0 facing right, 1 facing left.</summary>
    public Sprite[] readyHero = Array.Empty<Sprite>();
    /// <summary>Hitting pictures, same order.</summary>
    public Sprite[] hitHero = Array.Empty<Sprite>();
    public SceneObject hitEffect = null!;
    /// <summary>One effect per position, shown at the knocked-out monkey.</summary>
    public SceneObject[] monkEffect = Array.Empty<SceneObject>();
    public SceneObject heroShocked = null!;

    public Vector3 heroLeft, heroMiddle, heroRight, posScale, nevScale;
    public Vector3[] effectPos = new Vector3[4];
    public int frameIndex;
    public bool moveRight, moveLeft;
    public SpriteRenderer heroFrame = null!;

    protected override void Start()
    {
        heroPosition = 2;
        pauseHero = false;
        gameThunder = false;
        heroLeft = new Vector3(-2.575f, 0.99f, 0);
        heroMiddle = new Vector3(0.037f, 0.99f, 0);
        heroRight = new Vector3(2.67f, 0.99f, 0);
        posScale = new Vector3(1, 0.9f, 1);
        nevScale = new Vector3(-1, 0.9f, 1);
        effectPos[0] = new Vector3(-2.72f, 0.964f, 0);
        effectPos[1] = new Vector3(-0.105f, 0.964f, 0);
        effectPos[2] = new Vector3(0.305f, 0.964f, 0);
        effectPos[3] = new Vector3(2.965f, 0.964f, 0);
        moveRight = moveLeft = false;
        frameIndex = 1;
        heroFrame = Object.Require<SpriteRenderer>();
    }

    public void MoveHeroLeft() => moveLeft = true;

    public void MoveHeroRight() => moveRight = true;

    /// <summary>A monkey at position <paramref name="monkID"/> has been knocked out by the hero.</summary>
    public void HeroHitMonkey(byte monkID) => StartRoutine(Hitting(monkID));

    protected override void Update()
    {
        if (LevelControl.gameOver)
        {
            heroFrame.Enabled = false;
            pauseHero = true;
            heroPosition = 0;
            return;
        }

        if (!pauseHero)
        {
            if (moveRight)
            {
                moveRight = false;
                if (heroPosition == 2) Face(0, heroRight, 3, nevScale, 3);
                else if (heroPosition == 1) Face(0, heroMiddle, 2, nevScale, 2);
            }
            else if (moveLeft)
            {
                moveLeft = false;
                if (heroPosition == 2) Face(1, heroLeft, 0, posScale, 1);
                else if (heroPosition == 3) Face(1, heroMiddle, 1, posScale, 2);
            }
        }

        if (gameThunder && heroPosition == Thunder.thunderID)
        {
            byte struck = heroPosition;
            heroPosition = 0;
            heroFrame.Enabled = false;
            pauseHero = true;
            heroShocked.SetActive(true);
            StartRoutine(ShockHero(struck));
        }
    }

    private void Face(int facing, Vector3 place, int effect, Vector3 effectScale, byte position)
    {
        frameIndex = facing;
        heroFrame.Sprite = readyHero[facing];
        Object.Position = place;
        hitEffect.Position = effectPos[effect];
        hitEffect.LocalScale = effectScale;
        heroPosition = position;
    }

    private IEnumerator<Wait> Hitting(byte effectID)
    {
        pauseHero = true;
        hitEffect.SetActive(true);
        monkEffect[effectID - 1].SetActive(true);
        heroFrame.Sprite = hitHero[frameIndex];
        yield return Wait.ForSeconds(0.2f);
        heroFrame.Sprite = readyHero[frameIndex];
        hitEffect.SetActive(false);
        monkEffect[effectID - 1].SetActive(false);
        moveRight = moveLeft = false;
        // A strike during the swing has taken the hero away; his shock ends the pause, not the swing.
        if (heroPosition != 0) pauseHero = false;
    }

    private IEnumerator<Wait> ShockHero(byte lastPosition)
    {
        yield return Wait.ForSeconds(1.5f);
        heroPosition = lastPosition;
        heroFrame.Enabled = true;
        moveRight = moveLeft = false;
        pauseHero = false;
        heroShocked.SetActive(false);
    }
}
