using Tavizo.Desktop.Rendering;

namespace Tavizo.Tests.Desktop;

public class PixelBoxTests
{
    private static PixelBox B(int x, int y, int w, int h) => new(x, y, w, h);

    public static TheoryData<PixelBox[], PixelBox[]> Merges => new()
    {
        // Apart, and touching at an edge only: left as they are.
        { [B(0, 0, 10, 10), B(20, 0, 10, 10), B(10, 0, 5, 5)], [B(0, 0, 10, 10), B(20, 0, 10, 10), B(10, 0, 5, 5)] },
        // Two that overlap become the box around both.
        { [B(0, 0, 10, 10), B(5, 5, 10, 10)], [B(0, 0, 15, 15)] },
        // A chain: the merged box reaches one that neither of the first two did.
        { [B(0, 0, 10, 10), B(8, 0, 10, 10), B(16, 8, 10, 10)], [B(0, 0, 26, 18)] },
        // A merge made late overlaps a box checked early: merged too.
        { [B(28, 0, 4, 4), B(0, 0, 10, 10), B(20, 2, 10, 2), B(9, 2, 12, 1)], [B(0, 0, 32, 10)] },
        // Empty boxes are dropped; one inside another is swallowed.
        { [B(0, 0, 0, 10), B(3, 3, -2, 4), B(0, 0, 10, 10), B(2, 2, 3, 3)], [B(0, 0, 10, 10)] },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Overlapping_boxes_merge_until_none_overlap(PixelBox[] given, PixelBox[] expected)
    {
        var boxes = given.ToList();
        PixelBox.MergeOverlapping(boxes);
        Assert.Equal(expected.OrderBy(b => (b.X, b.Y)), boxes.OrderBy(b => (b.X, b.Y)));
        // Every pixel of a non-empty box given is still covered.
        foreach (var g in given.Where(b => !b.IsEmpty))
            Assert.Equal(g.Area, boxes.Sum(b => b.Intersect(g).Area));
    }

    [Theory]
    [InlineData(10.2f, 5.9f, 20.0f, 7.1f, 0, 10, 5, 10, 3)]
    [InlineData(10.2f, 5.9f, 20.0f, 7.1f, 2, 8, 3, 14, 7)]
    [InlineData(-3.5f, -0.5f, -1f, 2f, 0, -4, -1, 3, 3)]
    public void A_fractional_box_takes_every_pixel_it_touches(float x0, float y0, float x1, float y1, int margin, int x, int y, int w, int h) =>
        Assert.Equal(B(x, y, w, h), PixelBox.Around(x0, y0, x1, y1, margin));
}
