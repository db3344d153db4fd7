/*
 * Checks the order in which a scene tree is walked and searched, and that doing so allocates
 * nothing. The tests start from the six-object tree of Tree(), whose one-letter names let Names()
 * turn a walk into a string such as "abdefc". Walks are also nested, left early and run while the
 * tree grows, because a walk has to keep its own place through all three.
 */
using Tavizo.Platform;

namespace Tavizo.Tests.Platform;

[Collection(TestCollections.Game)]
public class TreeWalkTests
{
    private sealed class Mark : Component
    {
    }

    // a ─┬─ b ─┬─ d
    //    │     └─ e ── f
    //    └─ c
    private static (Engine Engine, SceneObject Root) Tree()
    {
        var engine = new Engine(new SeededRandom(1));
        var a = engine.Create("a");
        var b = engine.Create("b", a);
        engine.Create("d", b);
        var e = engine.Create("e", b);
        engine.Create("f", e);
        // Siblings are met in the order they were made, so c has to be created after b for the
        // expected "abdefc" to hold.
        engine.Create("c", a);
        return (engine, a);
    }

    private static string Names(IEnumerable<SceneObject> objects) => string.Concat(objects.Select(o => o.Name));

    [Fact]
    public void WalksDepthFirstParentsBeforeChildrenAndNestsAndStopsEarly()
    {
        var (_, a) = Tree();
        Assert.Equal("abdefc", Names(a.SelfAndDescendants()));
        Assert.Equal("ef", Names(a.Find("e")!.SelfAndDescendants()));
        Assert.Equal("c", Names(a.Find("c")!.SelfAndDescendants()));

        // A walk inside a walk keeps its own place.
        var pairs = new List<string>();
        foreach (var o in a.SelfAndDescendants())
            foreach (var inner in o.SelfAndDescendants())
                pairs.Add(o.Name + inner.Name);
        Assert.Equal("aa ab ad ae af ac bb bd be bf dd ee ef ff cc", string.Join(' ', pairs));

        // A walk left early hands its place back: the next walks still see the whole tree.
        foreach (var o in a.SelfAndDescendants())
            if (o.Name == "d") break;
        Assert.Equal("abdefc", Names(a.SelfAndDescendants()));
    }

    [Fact]
    public void AnObjectMadeDuringAWalkIsMetWhereItFalls()
    {
        var (engine, a) = Tree();
        var seen = new List<string>();
        foreach (var o in a.SelfAndDescendants())
        {
            seen.Add(o.Name);
            // Under a parent still being walked, and under one not reached yet: both are met.
            if (o.Name == "d")
            {
                // g lands behind e among the children of b, so it is met after the subtree of e:
                // "abdef", then g, then c with its new child h.
                engine.Create("g", a.Find("b"));
                engine.Create("h", a.Find("c"));
            }
        }
        Assert.Equal("abdefgch", string.Concat(seen));
    }

    [Fact]
    public void FindAllGoesRootByRootInTreeOrder()
    {
        var (engine, a) = Tree();
        foreach (var name in new[] { "f", "b", "c" }) a.Find(name)!.Add<Mark>();
        // FindAll yields components rather than objects, so b with two marks appears twice. With
        // f, c and y that makes 5 marks, and the nested search below sums to 5 × 5 = 25.
        a.Find("b")!.Add<Mark>();
        var other = engine.Create("z");
        engine.Create("y", other).Add<Mark>();
        Assert.Equal("bbfcy", string.Concat(engine.FindAll<Mark>().Select(m => m.Object.Name)));
        // A search inside a search keeps its own place.
        Assert.Equal(25, engine.FindAll<Mark>().Sum(_ => engine.FindAll<Mark>().Count()));
        Assert.Empty(new Engine(new SeededRandom(1)).FindAll<Mark>());
    }

    [Fact]
    public void WalkingTheTreeAndItsComponentsAllocatesNothing()
    {
        var (engine, a) = Tree();
        a.Find("e")!.Add<Mark>();
        // Marks weigh 10, so one sum shows what was met: 10 for the mark on e, 1 for the same mark
        // as a component, 5 for the children (two under a, two under b, one under e).
        int Count()
        {
            int n = 0;
            foreach (var m in engine.FindAll<Mark>()) n += 10;
            foreach (var root in engine.Roots)
                foreach (var o in root.SelfAndDescendants())
                {
                    foreach (var c in o.Components) n++;
                    foreach (var child in o.Children) n++;
                }
            return n;
        }
        // This pass goes unmeasured, so that whatever is allocated just once is not charged to the
        // walks.
        Count();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int counted = Count();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(10 + 1 + 5, counted);
    }
}
