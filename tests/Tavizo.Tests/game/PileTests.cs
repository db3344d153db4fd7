/*
 * Checks the three piles that zabos are taken from: each holds three, vanishes when empty and
 * comes back full after a pause. Takes go through RemoveZabo with a tree number from 1 to 3, while
 * the static LevelControl.zaboNumber is indexed from 0, so pile 1 is entry 0. Each accepted take
 * also adds to LevelControl.lostZabos, which a refill does not lower.
 */
using Tavizo.Game;
using Tavizo.Platform;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class PileTests
{
    /// <summary>
    /// The picture's name ends in the number of zabos left, as in "pile-2" after one take from a
    /// full pile.
    /// </summary>
    private static string Picture(PlayFixture f, int tree) => f.Engine.Find($"Pile {tree}")!.Require<SpriteRenderer>().Sprite!.Name;

    [Fact]
    public void ThreeTakesEmptyAPileThatComesBackFull()
    {
        using var f = new PlayFixture(1, PlayFixture.Quiet);
        f.UntilClockStarts();
        var piles = f.Piles;
        piles.RemoveZabo(1);
        Assert.Equal("pile-2", Picture(f, 1));
        piles.RemoveZabo(3);
        piles.RemoveZabo(1);
        Assert.Equal("pile-1", Picture(f, 1));
        piles.RemoveZabo(1);
        Assert.Equal(4, LevelControl.lostZabos);
        // Three takes from pile 1 and one from pile 3 leave 0, 3 and 2, and make the 4 lost zabos.
        Assert.Equal(new byte[] { 0, 3, 2 }, LevelControl.zaboNumber);
        Assert.False(f.Engine.Find("Pile 1")!.Require<SpriteRenderer>().Enabled);

        f.Host.RunSeconds(2.2f);
        // The picture returns before the count does: at 2.2 s the pile is visible but still holds
        // 0, and by 2.5 s it holds 3 at its full scale.
        Assert.Equal(0, LevelControl.zaboNumber[0]);              // still popping back
        Assert.True(f.Engine.Find("Pile 1")!.Require<SpriteRenderer>().Enabled);
        f.Host.RunSeconds(0.3f);
        Assert.Equal(3, LevelControl.zaboNumber[0]);
        Assert.Equal("pile-3", Picture(f, 1));
        Assert.Equal(f.Piles.zaboScale[0], f.Engine.Find("Pile 1")!.LocalScale);
        Assert.Equal(2, LevelControl.zaboNumber[2]);               // the other pile is on its own
    }

    [Fact]
    public void AnEndDuringThePauseLeavesThePileEmpty()
    {
        using var f = new PlayFixture(1, PlayFixture.Quiet);
        f.UntilClockStarts();
        for (int i = 0; i < 3; i++) f.Piles.RemoveZabo(2);
        // One second is well inside the pause, so the run ends before the pile starts to return.
        f.Host.RunSeconds(1);
        LevelControl.gameOver = true;
        f.Host.RunSeconds(2);
        Assert.Equal(0, LevelControl.zaboNumber[1]);
        Assert.False(f.Engine.Find("Pile 2")!.Require<SpriteRenderer>().Enabled);
    }

    [Fact]
    public void ATakeFromAnEmptyPileIsIgnored()
    {
        using var f = new PlayFixture(1, PlayFixture.Quiet);
        f.UntilClockStarts();
        // The fourth take finds the pile empty, so it lowers no count and adds no loss: 3 are
        // lost, not 4.
        for (int i = 0; i < 4; i++) f.Piles.RemoveZabo(3);
        Assert.Equal(0, LevelControl.zaboNumber[2]);
        Assert.Equal(3, LevelControl.lostZabos);
    }

    [Fact]
    public void PilesEmptiedAtDifferentTimesRespawnEachOnItsOwnClock()
    {
        // The limit of 20 keeps the six takes below from ending the run, which would stop the
        // piles from returning.
        using var f = new PlayFixture(1, () => { PlayFixture.Quiet(); DataHolder.zabosToLose = 20; });
        f.UntilClockStarts();
        for (int i = 0; i < 3; i++) f.Piles.RemoveZabo(1);
        f.Host.RunSeconds(1);
        for (int i = 0; i < 3; i++) f.Piles.RemoveZabo(3);
        Assert.Equal(6, LevelControl.lostZabos);

        f.Host.RunSeconds(1.5f);
        // Pile 1 was emptied 2.5 s ago and is full, pile 3 only 1.5 s ago and is still empty; one
        // more second brings pile 3 to the same age.
        Assert.Equal((3, 0), (LevelControl.zaboNumber[0], LevelControl.zaboNumber[2]));
        f.Host.RunSeconds(1.0f);
        Assert.Equal(3, LevelControl.zaboNumber[2]);
    }
}
