/*
 * Runs one routine for the whole run that repeats a strike: pick a place, sound the first clip,
 * blink the warning, then show the bolt. The static thunderID carries the struck position to other
 * code and holds 1 to 3 only during the dangerous part of a strike.
 */
using System.Numerics;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Lightning that strikes one of the three positions at a fixed interval, after a warning.</summary>
public sealed class Thunder : Behaviour
{
    /// <summary>The position struck now, 1..3; 4 for none.</summary>
    public static byte thunderID = 4;

    public SceneObject thunder = null!;
    public SoundClip[] stormSounds = Array.Empty<SoundClip>();
    public SpriteRenderer warningIcon = null!;
    public AudioSource stormPlayer = null!;
    public Vector3[] thunPos = new Vector3[3];

    protected override void Start()
    {
        // A static outlives its instance, so a strike cut short could otherwise leave its position
        // set for the next run.
        thunderID = 4;
        warningIcon = Object.Require<SpriteRenderer>();
        stormPlayer = Object.Require<AudioSource>();
        StartRoutine(ThunderControl());
    }

    private IEnumerator<Wait> ThunderControl()
    {
        yield return Wait.NextFrame;
        // Read once, so a later change to thunderShows does not alter this routine's pace.
        float interval = DataHolder.thunderShows;
        thunPos[0] = new Vector3(-2.4f, 1.7f, 0);
        thunPos[1] = new Vector3(0, 1.7f, 0);
        thunPos[2] = new Vector3(2.6f, 1.7f, 0);
        HeroControl.gameThunder = true;
        yield return Wait.ForSeconds(interval);
        // Tested only between strikes: one already begun plays to its end after game over.
        while (!LevelControl.gameOver)
        {
            int target = Random.Range(1, 4);
            Object.Position = thunPos[target - 1];
            stormPlayer.PlayOneShot(stormSounds[0]);
            yield return Wait.ForSeconds(2.5f);
            stormPlayer.PlayOneShot(stormSounds[1]);
            // Eight steps of 0.1 s put the strike 3.3 s after the place is picked.
            for (int i = 0; i < 8; i++)
            {
                // Reduced motion: the warning stays lit rather than blinking.
                warningIcon.Enabled = CalmMotion.IsOn || !warningIcon.Enabled;
                yield return Wait.ForSeconds(0.1f);
            }
            // Needed with reduced motion, where the loop leaves the icon lit.
            warningIcon.Enabled = false;
            thunderID = (byte)target;
            if (thunder.Get<SpriteRenderer>() is { } bolt) bolt.Color = bolt.Color with { A = CalmMotion.IsOn ? 0.4f : 1f };
            thunder.SetActive(true);
            yield return Wait.ForSeconds(0.9f);
            // The position clears after 0.9 s, while the bolt stays visible 0.2 s longer.
            thunderID = 4;
            yield return Wait.ForSeconds(0.2f);
            thunder.SetActive(false);
            yield return Wait.ForSeconds(interval);
        }
    }
}
