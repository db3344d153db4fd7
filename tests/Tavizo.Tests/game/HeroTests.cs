/*
 * Checks the hero's moves between positions 1, 2 and 3, and what blocks them: a hit, a lightning
 * shock or the end of the run. A move is a request that the next frame handles, so the tests press
 * or call first and then step the host. The position lives in the static HeroControl.heroPosition,
 * where 0 means the hero is away.
 */
using System.Numerics;
using Tavizo.Game;
using Tavizo.Map;

namespace Tavizo.Tests.Game;

[Collection(TestCollections.Game)]
public class HeroTests
{
    private static PlayFixture Ready()
    {
        var f = new PlayFixture(1, PlayFixture.Quiet);
        f.UntilClockStarts();
        return f;
    }

    /// <summary>
    /// Queues the press and runs one frame, so the caller sees the result at once.
    /// </summary>
    private static void Press(PlayFixture f, string button)
    {
        f.Host.Press(button);
        f.Host.Step();
    }

    [Fact]
    public void MovesOnePositionAndStopsAtTheEdges()
    {
        using var f = Ready();
        Assert.Equal(2, HeroControl.heroPosition);
        Press(f, "MoveHeroLeft");
        Assert.Equal(1, HeroControl.heroPosition);
        Assert.Equal(new Vector3(-2.575f, 0.99f, 0), f.Hero.Object.Position);
        Press(f, "MoveHeroLeft");   // consumed, nothing moves
        Assert.Equal(1, HeroControl.heroPosition);
        // The request is cleared even though the hero could not move, so it does not linger into a
        // later frame.
        Assert.False(f.Hero.moveLeft);
        Press(f, "MoveHeroRight");
        Press(f, "MoveHeroRight");
        Assert.Equal(3, HeroControl.heroPosition);
        Assert.Equal(0, f.Hero.frameIndex);
        Assert.Equal(new Vector3(2.965f, 0.964f, 0), f.Hero.hitEffect.Position);
        // At the right position the hit effect is mirrored by a negative x scale.
        Assert.Equal(new Vector3(-1, 0.9f, 1), f.Hero.hitEffect.LocalScale);
        Press(f, "MoveHeroRight");
        Assert.Equal(3, HeroControl.heroPosition);
    }

    [Fact]
    public void BothRequestsInOneFrameMoveRightFirst()
    {
        using var f = Ready();
        // Calling both methods before a step puts the two requests in one frame. Right takes 2 to
        // 3, and the left request waits a frame and takes 3 back to 2.
        f.Hero.MoveHeroLeft();
        f.Hero.MoveHeroRight();
        f.Host.Step();
        Assert.Equal(3, HeroControl.heroPosition);
        f.Host.Step();
        Assert.Equal(2, HeroControl.heroPosition);
    }

    [Fact]
    public void APressDuringAHitIsDropped()
    {
        using var f = Ready();
        f.Hero.HeroHitMonkey(2);
        Assert.True(HeroControl.pauseHero);
        Assert.True(f.Shown("HitEffect") && f.Shown("MonkEffect 2"));
        // The press falls within the pause; the position is still 2 after the pause ends, so the
        // request was not kept.
        Press(f, "MoveHeroLeft");
        f.Host.RunSeconds(0.25f);
        Assert.False(HeroControl.pauseHero);
        Assert.False(f.Shown("HitEffect"));
        Assert.Equal(2, HeroControl.heroPosition);
    }

    [Fact]
    public void WalkingIntoAStrikeShocksAtOnceAndReturnsToTheStruckPosition()
    {
        using var f = Ready();
        HeroControl.gameThunder = true;
        // The strike is at position 1, which the hero enters from 2 by moving left.
        Thunder.thunderID = 1;
        Press(f, "MoveHeroLeft");
        Assert.Equal(0, HeroControl.heroPosition);
        Assert.True(f.Shown("HeroShocked"));
        Assert.False(f.Hero.heroFrame.Enabled);
        // 4 matches none of the positions 1 to 3, so the hero is not struck again on returning.
        Thunder.thunderID = 4;
        Press(f, "MoveHeroRight");   // dropped while shocked
        f.Host.RunSeconds(1.5f);
        // The hero is back at the struck position 1; a kept right move would have brought it to 2.
        Assert.Equal(1, HeroControl.heroPosition);
        Assert.True(f.Hero.heroFrame.Enabled);
        Assert.False(f.Shown("HeroShocked"));
        Assert.False(f.Hero.moveRight);
    }

    [Fact]
    public void TheEndOfTheRunTakesTheHeroAway()
    {
        using var f = Ready();
        LevelControl.gameOver = true;
        f.Host.Step();
        Assert.Equal(0, HeroControl.heroPosition);
        Assert.True(HeroControl.pauseHero);
        Assert.False(f.Hero.heroFrame.Enabled);
    }
}
