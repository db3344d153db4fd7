/*
 * Steps a real level to a chosen moment, collects a DrawList from its engine and checks where
 * sprites land in the portrait view. Two tests measure the painted part of each sprite with
 * PaintedExtent and compare it with KeepInView.ViewHalfWidth on both sides. The last compares
 * places in the draw list instead, to tell whether the figure is in front of the trees or behind
 * them. Each test waits for the level's clock before it moves anything.
 */
using Tavizo.Game;
using Tavizo.Map;
using Tavizo.Platform;

namespace Tavizo.Tests.Map;

/// <summary>What stands at the side trees is whole inside the portrait view, wherever the hero is.</summary>
[Collection(TestCollections.Game)]
public class FieldViewTests
{
    /// <summary>The world x of the leftmost and rightmost painted columns of a draw.</summary>
    private static (float Left, float Right) PaintedExtent(WorldDraw d)
    {
        // Transparent margins don't count. For a picture 100 columns wide, painted in columns 10
        // to 59 and drawn 4 wide at x = 2, the left edge is 0 and the painted part runs from 0.4
        // to 2.4. Mirrored about x = 2 it runs from 1.6 to 3.6.
        var b = d.Sprite.Pixels;
        int first = b.Width, last = -1;
        // The fourth byte of a pixel is its alpha; 25 or less out of 255 is too faint to count.
        // One painted pixel is enough for a column, hence the break.
        for (int x = 0; x < b.Width; x++)
            for (int y = 0; y < b.Height; y++)
                if (b.Pixels[(y * b.Width + x) * 4 + 3] > 25) { first = Math.Min(first, x); last = x; break; }
        float w = MathF.Abs(d.Size.X), left = d.Position.X - w / 2;
        float a = left + first / (float)b.Width * w, c = left + (last + 1) / (float)b.Width * w;
        // A mirrored draw shows the picture's columns the other way round.
        return d.Size.X < 0 ? (2 * d.Position.X - c, 2 * d.Position.X - a) : (a, c);
    }

    [Theory]
    [InlineData("MoveHeroLeft", 11)]
    [InlineData("MoveHeroRight", 11)]
    [InlineData("MoveHeroRight", 13)] // snow
    public void TheSideTreesTheirPilesAndTheHeroAreWhole(string move, int level)
    {
        using var f = new PlayFixture(level, PlayFixture.Quiet);
        f.UntilClockStarts();
        f.Host.Press(move);
        f.Host.Step();
        // The side passed must match the move just made: 1 after a left move, 3 after a right one.
        f.Hero.HeroHitMonkey(move == "MoveHeroLeft" ? (byte)1 : (byte)3);
        f.Host.Step();
        var list = new DrawList();
        list.Collect(f.Engine);
        var names = new[] { "tree", "tree-side", "tree-side-snowy", "pile-3", "hero-left-hit", "hero-right-hit", "hit-effect" };
        var checkedDraws = list.World.Where(d => names.Contains(d.Sprite.Name)).ToList();
        // Without this the loop below could pass on a list that lacks the hit altogether.
        Assert.Contains(checkedDraws, d => d.Sprite.Name == "hit-effect");
        foreach (var d in checkedDraws)
        {
            var (left, right) = PaintedExtent(d);
            Assert.True(left >= -KeepInView.ViewHalfWidth && right <= KeepInView.ViewHalfWidth,
                $"{d.Sprite.Name} at {d.Position.X:0.00} is painted from {left:0.00} to {right:0.00}");
        }
    }

    [Theory]
    [InlineData(-2.4f)] // the places a strike is moved to
    [InlineData(2.6f)]
    public void TheBoltAndTheWarningAreWholeAcrossAndTheBoltComesDownFromAboveTheView(float x)
    {
        using var f = new PlayFixture(11, PlayFixture.Quiet);
        f.UntilClockStarts();
        var thunder = f.Engine.Find("Thunder")!;
        thunder.Position = new System.Numerics.Vector3(x, 1.7f, 0);
        // The warning and the bolt are switched on by hand, so both stand at the chosen x in the
        // same frame without waiting for a strike.
        thunder.Require<Thunder>().warningIcon.Enabled = true;
        thunder.Find("Lightning")!.SetActive(true);
        f.Host.Step();
        var list = new DrawList();
        list.Collect(f.Engine);
        var bolt = list.World.Single(d => d.Sprite.Name == "lightning");
        var warning = list.World.Single(d => d.Sprite.Name == "thunder-warning");
        foreach (var d in new[] { bolt, warning })
        {
            var (left, right) = PaintedExtent(d);
            Assert.InRange(left, -KeepInView.ViewHalfWidth, KeepInView.ViewHalfWidth);
            Assert.InRange(right, -KeepInView.ViewHalfWidth, KeepInView.ViewHalfWidth);
        }
        // Position is the sprite's centre, so half the height is added to reach its top edge.
        Assert.True(bolt.Position.Y + bolt.Size.Y / 2 > 5f, "the bolt starts inside the view");
    }

    [Theory]
    [InlineData(-1.35f, -0.7f, false)] // between the trees, low: behind the trunks
    [InlineData(3.8f, -1.4f, false)] // by the edge, low
    [InlineData(-2.2f, 1.5f, true)] // hanging in from above the crowns
    public void TheFigurePeeksFromBehindTheTreesAndHangsInFrontOfTheCrowns(float x, float y, bool inFront)
    {
        using var f = new PlayFixture(26, PlayFixture.Quiet);
        f.UntilClockStarts();
        var figure = f.Engine.Find("African")!;
        figure.Position = new System.Numerics.Vector3(x, y, 0);
        figure.Find("African picture")!.SetActive(true);
        f.Host.Step();
        f.Host.Step();
        var list = new DrawList();
        list.Collect(f.Engine);
        var names = list.World.Select(d => d.Sprite.Name).ToList();
        // The list is in drawing order, so a later index is painted over an earlier one. A missing
        // name gives -1, which would pass as "behind", so both indexes are checked before they are
        // compared.
        int drawn = names.IndexOf("figure"), firstTree = names.FindIndex(n => n.StartsWith("tree-side", StringComparison.Ordinal) || n.StartsWith("tree-snowy", StringComparison.Ordinal));
        Assert.True(drawn >= 0 && firstTree >= 0);
        Assert.Equal(inFront, drawn > firstTree);
    }
}
