/*
 * Moves its object, or in fog mode three chained panels, along x by itemSpeed each frame until the
 * run is over. Outside fog mode the object jumps to restartPosition once it passes the limit it
 * drifts towards, and a bird flock is redrawn at that moment with a new count, height and size.
 * Fog never jumps as a whole: its panels trade places in itemBody instead.
 */
using System.Numerics;
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Map;

/// <summary>Drifts a flock of birds, or a chain of fog panels, across the sky.</summary>
public sealed class ItemMover : Behaviour
{
    public bool gameBird;
    public bool gameFog;
    /// <summary>The three birds, or the three fog panels.</summary>
    public SceneObject[] itemBody = new SceneObject[3];
    /// <summary>Drift along x in units per second; negative drifts left.</summary>
    public float itemSpeed;
    public float leftLimit;
    public float rightLimit;
    public SceneObject? itemBodyTemp;
    public Vector3 restartPosition;
    public float[] birdHeight = new float[3];
    public float[] birdScale = new float[3];
    public int itemID;

    protected override void Start()
    {
        // Replaces whatever the two arrays held before; itemID indexes both, so entries pair up: 0
        // is high and small (1.7, 0.8), 2 low and large (-1.2, 1.2).
        birdHeight = new[] { 1.7f, -0.4f, -1.2f };
        birdScale = new[] { 0.8f, 1f, 1.2f };
        if (!gameFog)
            restartPosition = new Vector3(itemSpeed < 0 ? rightLimit : leftLimit, Object.Position.Y, 0);
    }

    protected override void Update()
    {
        if (LevelControl.gameOver)
        {
            if (gameBird) foreach (var bird in itemBody) bird.SetActive(false);
            return;
        }

        if (gameFog)
        {
            itemBody[0].LocalPosition += new Vector3(itemSpeed * DeltaTime, 0, 0);
            itemBody[1].LocalPosition = new Vector3(itemBody[0].LocalPosition.X + 9, itemBody[1].LocalPosition.Y, 0);
            itemBody[2].LocalPosition = new Vector3(itemBody[1].LocalPosition.X + 9, itemBody[2].LocalPosition.Y, 0);
            // Panel 0 leads and the others are set 9 and 18 beyond it. With the lead at -11.1,
            // panel 1 is at -2.1 and becomes the lead; the old lead, now last, is placed 18 past
            // it on the next frame.
            if (itemBody[1].LocalPosition.X < -2)
            {
                itemBodyTemp = itemBody[0];
                itemBody[0] = itemBody[1];
                itemBody[1] = itemBody[2];
                itemBody[2] = itemBodyTemp;
            }
            return;
        }

        Object.LocalPosition += new Vector3(itemSpeed * DeltaTime, 0, 0);
        float x = Object.LocalPosition.X;
        if ((itemSpeed < 0 && x < leftLimit) || (itemSpeed > 0 && x > rightLimit))
        {
            if (gameBird)
            {
                foreach (var bird in itemBody) bird.SetActive(false);
                // n is 0 to 2, so n + 1 birds show, taken from the front of itemBody: n = 1 shows
                // birds 0 and 1.
                int n = Random.Range(0, 3);
                for (int i = 0; i <= n; i++) itemBody[i].SetActive(true);
                itemID = Random.Range(0, 3);
                float s = birdScale[itemID];
                Object.LocalScale = new Vector3(s, s, s);
                restartPosition = new Vector3(rightLimit, birdHeight[itemID], 0);
            }
            Object.LocalPosition = restartPosition;
        }
    }
}
