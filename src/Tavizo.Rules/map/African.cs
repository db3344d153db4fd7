/*
 * A single routine, begun when the object starts, alternates between waiting and showing the
 * figure with its sound at a randomly drawn place, until the game is over. LevelLoader switches
 * the object on only once DataHolder holds a nonzero interval.
 */
using System.Numerics;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>A friendly figure who peeks into the field now and then at one of six places.</summary>
public sealed class African : Behaviour
{
    public SceneObject theAfrican = null!;
    public Vector3[] positionAfr = new Vector3[6];
    public Vector3[] scaleAfr = new Vector3[6];
    public float[] rotationAfr = new float[6];
    public AudioSource africanSound = null!;

    private static readonly (Vector3 Position, Vector3 Scale, float Rotation)[] Placements =
    {
        (new Vector3(-2.2f, 1.5f, 0), new Vector3(1, 1, 1), -140),
        (new Vector3(-3.8f, -1.4f, 0), new Vector3(1, 1, 1), -45),
        (new Vector3(-1.35f, -0.7f, 0), new Vector3(1.5f, 1.5f, 1), -25),
        (new Vector3(1.4f, -0.7f, 0), new Vector3(1.5f, 1.5f, 1), 35),
        (new Vector3(3.8f, -1.4f, 0), new Vector3(1, 1, 1), 55),
        (new Vector3(2f, 1.5f, 0), new Vector3(1, 1, 1), 150),
    };

    protected override void Start()
    {
        africanSound = Object.Require<AudioSource>();
        StartRoutine(AfricanControl());
    }

    private IEnumerator<Wait> AfricanControl()
    {
        yield return Wait.NextFrame;
        for (int i = 0; i < 6; i++)
            (positionAfr[i], scaleAfr[i], rotationAfr[i]) = Placements[i];
        // Read once, so a later change to africanShows has no effect on a running figure. The
        // interval is counted from hiding to showing: with 60, appearances begin about 62.2
        // seconds apart.
        float interval = DataHolder.africanShows;
        yield return Wait.ForSeconds(interval);
        // Game over is noticed only here, so a figure already showing still finishes its 2.2
        // seconds.
        while (!LevelControl.gameOver)
        {
            int k = Random.Range(0, 6);
            Object.Position = positionAfr[k];
            Object.LocalScale = scaleAfr[k];
            Object.LocalRotation = rotationAfr[k];
            theAfrican.SetActive(true);
            africanSound.Play();
            yield return Wait.ForSeconds(2.2f);
            theAfrican.SetActive(false);
            yield return Wait.ForSeconds(interval);
        }
    }
}
