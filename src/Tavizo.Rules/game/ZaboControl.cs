using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>The three piles of zabos, one on each tree.</summary>
public sealed class ZaboControl : Behaviour
{
    /// <summary>Pile pictures: element n−1 shows n zabos.</summary>
    public Sprite[] zaboFrames = Array.Empty<Sprite>();
    /// <summary>The pile picture on each tree, element p−1 for position p.</summary>
    public SpriteRenderer[] zaboImage = Array.Empty<SpriteRenderer>();
    public SceneObject[] zaboBody = new SceneObject[3];
    public Vector3[] zaboScale = new Vector3[3];

    protected override void Start()
    {
        for (int i = 0; i < 3; i++)
        {
            zaboBody[i] = zaboImage[i].Object;
            zaboScale[i] = zaboBody[i].LocalScale;
        }
    }

    /// <summary>A monkey took a zabo from tree <paramref name="zaboID"/> (1..3).</summary>
    public void RemoveZabo(byte zaboID)
    {
        int t = zaboID - 1;
        // The spawner never sends more monkeys than a tree has zabos; a take from an empty
        // tree would mean a fault elsewhere, and must not wrap the count round.
        if (LevelControl.zaboNumber[t] == 0) return;
        LevelControl.lostZabos++;
        LevelControl.zaboNumber[t]--;
        if (LevelControl.zaboNumber[t] > 0)
            zaboImage[t].Sprite = zaboFrames[LevelControl.zaboNumber[t] - 1];
        else
            StartRoutine(ZaboRespawn(t));
    }

    private IEnumerator<Wait> ZaboRespawn(int tree)
    {
        var image = zaboImage[tree];
        image.Enabled = false;
        yield return Wait.ForSeconds(2f);
        if (LevelControl.gameOver) yield break;
        float f = 0.1f;
        zaboBody[tree].LocalScale = zaboScale[tree] * f;
        image.Sprite = zaboFrames[2];
        image.Enabled = true;
        while (f < 1.5f)
        {
            f += 5 * DeltaTime;
            zaboBody[tree].LocalScale = zaboScale[tree] * f;
            yield return Wait.NextFrame;
        }
        while (f > 1f)
        {
            f -= 5 * DeltaTime;
            zaboBody[tree].LocalScale = zaboScale[tree] * f;
            yield return Wait.NextFrame;
        }
        zaboBody[tree].LocalScale = zaboScale[tree];
        LevelControl.zaboNumber[tree] = 3;
    }
}
