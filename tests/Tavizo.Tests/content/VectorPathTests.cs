/*
 * Pins down how a path splits its points into contours, how one path is added to another, and what
 * outline a stroke produces. Stroke pieces are judged by SignedArea, whose sign gives the winding
 * and whose size gives the area.
 */
using System.Numerics;
using Tavizo.Content;

namespace Tavizo.Tests.Content;

public class VectorPathTests
{
    [Fact]
    public void Contours_keep_their_own_points_whether_closed_or_not_and_adding_copies_them()
    {
        // Close ends the contour, so the next LineTo starts a new one at (5, 5) with no line from
        // (1, 1).
        var p = new VectorPath().MoveTo(0, 0).LineTo(1, 0).LineTo(1, 1).Close()
            .LineTo(5, 5).LineTo(6, 5)
            .MoveTo(9, 9);
        Assert.Equal(3, p.Contours.Count);
        Assert.Equal(new[] { new Vector2(0, 0), new(1, 0), new(1, 1) }, p.Contours[0]);
        Assert.Equal(new[] { new Vector2(5, 5), new(6, 5) }, p.Contours[1]);
        Assert.Equal(new[] { new Vector2(9, 9) }, p.Contours[2].ToArray());
        Assert.Equal([true, false, false], Enumerable.Range(0, 3).Select(p.IsClosed));
        // Contour 1 has two points; index 2 must throw and not reach on to (9, 9).
        Assert.Throws<ArgumentOutOfRangeException>(() => p.Contours[1][2]);

        var q = new VectorPath().MoveTo(-1, -1).LineTo(-2, -1).Add(p).LineTo(7, 7);
        // One contour of its own, three added and one begun by the last LineTo; p's contour 1
        // therefore sits at index 2.
        Assert.Equal(5, q.Contours.Count);
        Assert.Equal(p.Contours[1], q.Contours[2]);
        Assert.True(q.IsClosed(1));
        // Lines after an added path start a contour of their own.
        Assert.Equal(new[] { new Vector2(7, 7) }, q.Contours[4].ToArray());
        Assert.Equal(3, p.Contours.Count);
    }

    [Fact]
    public void A_stroke_is_a_piece_for_each_segment_and_a_disc_for_each_point_all_winding_one_way()
    {
        var open = new VectorPath(10).MoveTo(0, 0).LineTo(2, 0).LineTo(2, 2);
        var stroke = open.Stroked(0.5f);
        Assert.Equal(2 + 3, stroke.Contours.Count);
        Assert.All(stroke.Contours, c => Assert.True(SignedArea(c) > 0));
        // The first piece covers its segment: width 0.5 × length 2 = area 1.
        Assert.Equal(0.5f * 2, SignedArea(stroke.Contours[0]), 1e-4f);
        // Closed, the last point joins the first: one piece more.
        var closed = new VectorPath(10).MoveTo(0, 0).LineTo(2, 0).LineTo(2, 2).Close().Stroked(0.5f);
        Assert.Equal(3 + 3, closed.Contours.Count);
        Assert.Equal(3, closed.Contours.Count(c => c.Count == 4));
        Assert.Empty(open.Stroked(0).Contours);
    }

    /// <summary>
    /// Shoelace formula, with the modulo joining the last point to the first: (0,0), (1,0), (1,1)
    /// gives +0.5, and the reverse order −0.5.
    /// </summary>
    private static float SignedArea(IReadOnlyList<Vector2> c)
    {
        float a = 0;
        for (int i = 0; i < c.Count; i++) a += c[i].X * c[(i + 1) % c.Count].Y - c[(i + 1) % c.Count].X * c[i].Y;
        return a / 2;
    }
}
