using System.Numerics;
using Tavizo.Platform;

namespace Tavizo.Game;

/// <summary>Drops the level's power-ups one after the other above a random position, until the hero collects each.</summary>
public sealed class PowerUps : Behaviour
{
    /// <summary>Pictures by power type: 0 time, 1 speed, 2 hero, 3 oil.</summary>
    public Sprite[] pwrImage = Array.Empty<Sprite>();
    public SpriteRenderer pwrFrame = null!;
    public Vector3[] pwrPosition = new Vector3[3];
    public int powerPos;
    public byte pwrLocation;
    public float timeGap;
    public AudioSource powerSound = null!;

    protected override void Start()
    {
        powerSound = Object.Require<AudioSource>();
        StartRoutine(PowerUpsDynamo());
    }

    public void PreparePower(int powerID)
    {
        powerPos = Random.Range(0, 3);
        Object.Position = pwrPosition[powerPos];
        pwrFrame.Sprite = pwrImage[powerID];
        pwrLocation = (byte)(powerPos + 1);
    }

    private IEnumerator<Wait> PowerUpsDynamo()
    {
        yield return Wait.NextFrame;
        pwrPosition[0] = new Vector3(-2.4f, 1.3f, 0);
        pwrPosition[1] = new Vector3(-0.3f, 1.3f, 0);
        pwrPosition[2] = new Vector3(2.35f, 1.3f, 0);
        var list = DataHolder.powerUpSettings;
        for (int i = 0; i < list.Count && !LevelControl.gameOver; i++)
        {
            timeGap = list[i].powerTime;
            if (LevelNumbers.IsSurvival(DataHolder.currentLevel) && i == list.Count - 1)
                list.Add(new PowerUpLevelSettings((byte)Random.Range(1, 4), (byte)Random.Range(60, 80)));
            byte type = list[i].powerType;
            if (type > 3) continue;
            PreparePower(type);
            yield return Wait.ForSeconds(timeGap);

            var picture = pwrFrame.Object;
            picture.SetActive(true);
            // Tested first in the next frame: a hero already standing there collects it then, once it has been seen.
            do yield return Wait.NextFrame;
            while (pwrLocation != HeroControl.heroPosition && !LevelControl.gameOver);
            powerSound.Play();
            for (int toggle = 0; toggle < 8; toggle++)
            {
                pwrFrame.Enabled = !pwrFrame.Enabled;
                yield return Wait.ForSeconds(0.1f);
            }
            pwrFrame.Enabled = true;
            picture.SetActive(false);
            if (!LevelControl.gameOver)
            {
                // Stocks are bytes; a very long survival play must not wrap a full stock round to 0.
                switch (type)
                {
                    case 0: if (DataHolder.nTimePower < byte.MaxValue) DataHolder.nTimePower++; break;
                    case 1: if (DataHolder.nSpeedPower < byte.MaxValue) DataHolder.nSpeedPower++; break;
                    case 2: if (DataHolder.nHeroPower < byte.MaxValue) DataHolder.nHeroPower++; break;
                    case 3: if (DataHolder.nOilPower < byte.MaxValue) DataHolder.nOilPower++; break;
                }
            }
        }
        Engine.Destroy(Object);
    }
}
