using System.Numerics;
using Tavizo.Platform;
using Tavizo.Scenes;

namespace Tavizo.Tests.Platform;

[Collection(TestCollections.Game)]
public class ScrollViewTests
{
    /// <summary>A window 300 high at the canvas's middle onto ten rows of 100, built as the menu's list is.</summary>
    private static (Engine, HeadlessHost, ScrollView, List<SceneObject>) TenRows()
    {
        var engine = new Engine(new SeededRandom(1));
        var host = new HeadlessHost(engine);
        var window = Ui.Centered(engine, "window", Ui.Rect(engine, "canvas", null, new Vector2(0.5f, 0.5f), Vector2.Zero, Engine.CanvasSize), 0, 0, 400, 300);
        var content = Ui.Rect(engine, "content", window, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 1000));
        // Rows are 90 high at a pitch of 100 and start inactive, so a row found active was
        // switched on by the view.
        var rows = Enumerable.Range(0, 10)
            .Select(i => Ui.Rect(engine, $"row {i}", content, new Vector2(0.5f, 1), new Vector2(0, -50 - 100 * i), new Vector2(400, 90), active: false))
            .ToList();
        var view = window.Add<ScrollView>();
        view.Content = content.Require<LayoutRect>();
        view.Step = 100;
        host.Step();
        return (engine, host, view, rows);
    }

    private static int[] Shown(List<SceneObject> rows) => rows.Select((r, i) => (r, i)).Where(p => p.r.ActiveSelf).Select(p => p.i).ToArray();

    [Fact]
    public void The_wheel_finds_the_view_under_the_pointer_and_scrolling_stops_at_both_ends()
    {
        var (engine, host, view, rows) = TenRows();
        Assert.Same(view, ScrollView.At(engine, 540, 960));
        Assert.Null(ScrollView.At(engine, 540, 100));
        Assert.Equal([0, 1, 2], Shown(rows));

        view.ScrollBy(-100);
        Assert.Equal(0, view.Offset);
        // A page goes on from the row under the last one seen.
        view.PageDown();
        Assert.Equal([3, 4, 5], Shown(rows));
        view.PageDown();
        Assert.Equal([6, 7, 8], Shown(rows));
        // The last page starts on a row, as the others do, with room under its rows.
        view.PageDown();
        Assert.Equal(900, view.Offset);
        Assert.Equal([9], Shown(rows));
        view.ScrollBy(5000);
        Assert.Equal(900, view.Offset);
        view.ScrollBy(-250);
        Assert.Equal(650, view.Offset);

        // A list put in afresh is seen from its top.
        foreach (var row in rows) engine.Destroy(row);
        host.Step();
        Ui.Rect(engine, "new row", view.Content!.Object, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(400, 90), active: false);
        host.Step();
        Assert.Equal(0, view.Offset);
        Assert.True(engine.Find("new row")!.ActiveSelf);
    }
}
