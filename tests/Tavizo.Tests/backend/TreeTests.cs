using System.Globalization;
using System.Text;
using Tavizo.Backend;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Platform;

namespace Tavizo.Tests.Backend;

public abstract class TreeTests : IDisposable
{
    public sealed class OverSqlite() : TreeTests(StoreKind.Sqlite);
    public sealed class OverPostgres() : TreeTests(StoreKind.Postgres);

    private readonly StoreFixture fixture;
    private readonly EmbeddedCloud cloud;

    /// <summary>
    /// The test framework makes a new instance for each case, so each case starts with an empty
    /// tree.
    /// </summary>
    protected TreeTests(StoreKind kind)
    {
        fixture = new StoreFixture(kind);
        cloud = fixture.Open();
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>
    /// An empty path needs its own branch, because splitting it gives one empty key, which the tree
    /// refuses.
    /// </summary>
    private ICloudDatabaseReference At(string path) =>
        path.Length == 0 ? cloud.Database!.Root : path.Split('/').Aggregate(cloud.Database!.Root, (r, k) => r.Child(k));

    private object? Read(string path)
    {
        var op = StoreFixture.Done(cloud, At(path).GetValue());
        Assert.Equal(PendingOperation.Done, op.Status);
        return op.Value;
    }

    /// <summary>A read as compact text: {key:value,...} for an object, the text, or null.</summary>
    internal static string Show(object? value) => value switch
    {
        null => "null",
        string s => s,
        IReadOnlyDictionary<string, object?> d => "{" + string.Join(",", d.Select(kv => kv.Key + ":" + Show(kv.Value))) + "}",
        _ => throw new InvalidOperationException($"a read gave a {value.GetType()}"),
    };

    [SkippableTheory]
    // writes as "path=value" or "path=" (nothing), then the path read and what it shows
    [InlineData("a/b=1", "a", "{b:1}")]
    [InlineData("a/b=1", "a/b", "1")]
    [InlineData("a/b=1", "a/c", "null")]
    [InlineData("a/b=1", "x", "null")]
    [InlineData("a/b=1;a/b=2", "a", "{b:2}")]
    // a text over an object removes everything below
    [InlineData("a/b/c=1;a/b/d=2;a/b=t", "a", "{b:t}")]
    // an object under a text removes the text
    [InlineData("a/b=t;a/b/c=1", "a", "{b:{c:1}}")]
    [InlineData("a=t;a/b/c/d=1", "", "{a:{b:{c:{d:1}}}}")]
    // nothing removes the node and everything below it, and leaves its neighbours
    [InlineData("a/b/c=1;a/b/d=2;a/e=3;a/b=", "a", "{e:3}")]
    [InlineData("a/b=1;a/b=", "a", "null")]
    [InlineData("a/b=1;a/x=", "a", "{b:1}")]
    // a prefix of a key is not its parent
    [InlineData("ab=1;a/b=2;a-b=3;a0=4", "a", "{b:2}")]
    [InlineData("ab/c=1;a/b=2;a=", "", "{ab:{c:1}}")]
    // keys that a language's collation sorts between "a/" and "a0", though their bytes do not
    [InlineData("a#b=1;a/b=2;a%c=3;a~d=4;a$e=5", "a", "{b:2}")]
    [InlineData("a#b=1;a/b=2;a%c=3;a~d=4;a=", "", "{a#b:1,a%c:3,a~d:4}")]
    // an empty text is a value, not a removal
    [InlineData("a/b=", "a", "null")]
    [InlineData("LeaderBoards/Survival/p1/Name=Ann;LeaderBoards/Survival/p1/Score=20;LeaderBoards/Survival/p2/Score=9", "LeaderBoards/Survival",
        "{p1:{Name:Ann,Score:20},p2:{Score:9}}")]
    public void Writes_give_the_tree_its_exact_shape(string writes, string read, string expected)
    {
        foreach (var w in writes.Split(';'))
        {
            // Only the first '=' divides path from value. "a/b=1;a/b=" writes "1" and then null at
            // a/b, so an empty text cannot be written this way and has a test of its own.
            var (path, value) = (w[..w.IndexOf('=')], w[(w.IndexOf('=') + 1)..]);
            At(path).SetValue(value.Length == 0 ? null : value);
        }
        // Show keeps the key order of the map, so the expected text fixes the order as well as the
        // shape: '#' comes before '%', and '%' before '~', by their character codes.
        Assert.Equal(expected, Show(Read(read)));
    }

    [SkippableFact]
    public void An_empty_text_is_kept_and_read_back_as_itself()
    {
        At("a/b").SetValue("");
        Assert.Equal("", Read("a/b"));
        Assert.Equal("{b:}", Show(Read("a")));
    }

    [SkippableFact]
    public void A_read_gives_nested_read_only_maps()
    {
        At("GameUsers/p/GameDataBackup/PlayerLevel").SetValue("7");
        var node = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read("GameUsers/p"));
        var backup = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(node["GameDataBackup"]);
        Assert.Equal("7", backup["PlayerLevel"]);
    }

    /// <summary>
    /// Each row holds the keys to walk below "a" and a word that the error must contain. The last
    /// two rows go just one past the limits for key length and depth.
    /// </summary>
    public static TheoryData<string[], string> BadKeys => new()
    {
        { new[] { "" }, "empty" },
        { new[] { "a/b" }, "'/'" },
        { new[] { "a\nb" }, "control" },
        { new[] { "\ud800" }, "well-formed" },
        { new[] { new string('k', TreePath.MaxKeyLength + 1) }, "characters long" },
        { Enumerable.Repeat("k", TreePath.MaxDepth + 1).ToArray(), "deep" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadKeys), DisableDiscoveryEnumeration = true)] // a broken surrogate does not survive discovery
    public void A_bad_key_refuses_the_call_and_touches_nothing(string[] keys, string why)
    {
        At("a").SetValue("kept");
        // Building the reference does not throw on a bad key. The refusal shows later, as a
        // reported problem for the write and as a failed operation for the read.
        var place = keys.Aggregate(cloud.Database!.Root.Child("a"), (r, k) => r.Child(k));

        place.SetValue("x");
        var read = StoreFixture.Done(cloud, place.GetValue());

        Assert.Equal(PendingOperation.Failed, read.Status);
        Assert.Contains(why, read.Error);
        Assert.Contains(fixture.Problems, p => p.Contains(why));
        Assert.Equal("kept", Read("a"));
    }

    [SkippableFact]
    public void A_text_over_the_limit_is_refused_and_does_not_name_its_content()
    {
        At("a").SetValue("kept");
        // The marker at the start lets the last assertion notice if any problem text quotes the
        // refused content.
        string huge = "secret-" + new string('x', TreePath.MaxTextBytes);
        At("a").SetValue(huge);
        // A low surrogate without its partner cannot be encoded as UTF-8, so this text is refused
        // for its form and not for its length.
        At("b").SetValue("\udc00 broken");
        // The limit is in bytes: fewer characters than bytes of Chinese still count over it.
        At("c").SetValue(new string('中', TreePath.MaxTextBytes / 3 + 1));
        // Each 'x' is one byte, so this text is exactly at the limit and must still be accepted.
        At("d").SetValue(new string('x', TreePath.MaxTextBytes));

        Assert.Equal("{a:kept,d:" + new string('x', TreePath.MaxTextBytes) + "}", Show(Read("")));
        // One problem for each refused write: the huge text, the broken one and the Chinese one.
        Assert.Equal(3, fixture.Problems.Count);
        Assert.DoesNotContain(fixture.Problems, p => p.Contains("secret"));
    }

    [SkippableFact]
    public void The_root_is_read_whole_but_never_written()
    {
        At("a").SetValue("1");
        // Neither a removal nor a text may reach the root; either one, if applied, would take "a"
        // away.
        cloud.Database!.Root.SetValue(null);
        cloud.Database!.Root.SetValue("flat");
        Assert.Equal("{a:1}", Show(Read("")));
    }

    [SkippableFact]
    public void Calls_apply_in_the_order_they_were_started_and_complete_off_the_callers_thread()
    {
        var board = cloud.Database!.Root.Child("LeaderBoards").Child("Survival");
        int caller = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        var ops = new List<PendingOperation<object?>>();
        for (int i = 0; i < 40; i++)
        {
            board.Child("p" + i).Child("Score").SetValue(i.ToString(CultureInfo.InvariantCulture));
            if (i % 2 == 1) board.Child("p" + i).SetValue(null); // the trim of the same pass
            ops.Add(board.GetValue());
        }
        cloud.Database!.Queue.Post(() => completedOn = Environment.CurrentManagedThreadId);
        cloud.WaitIdle();

        var last = Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(ops[^1].Value);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "p" + 2 * i).Order(StringComparer.Ordinal), last.Keys);
        // each read saw exactly what was started before it
        for (int i = 0; i < ops.Count; i++)
            Assert.Equal((i + 2) / 2, ((IReadOnlyDictionary<string, object?>)ops[i].Value!).Count);
        Assert.NotEqual(caller, completedOn);
    }

    [SkippableFact]
    public async Task A_bounded_node_takes_exactly_its_bound_of_new_keys_written_at_once()
    {
        var store = cloud.Store!;
        Task<bool> Write(string key, string text) =>
            store.RunAsync(c => Tavizo.Backend.Store.TreeRows.WriteWithinAsync(c, "GameUsers/p", 64, "GameUsers/p/" + key, text));
        // Sixteen writers at a time: enough to race, and few enough connections for a shared test database.
        using var writers = new SemaphoreSlim(16);
        var taken = await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            await writers.WaitAsync();
            try { return await Write($"k{i}", "v"); }
            finally { writers.Release(); }
        })));
        Assert.Equal(64, taken.Count(t => t));
        Assert.Equal(64, Assert.IsAssignableFrom<IReadOnlyDictionary<string, object?>>(Read("GameUsers/p")).Count);
        // A write over a key the node holds is no new leaf; a new key is.
        int held = Array.IndexOf(taken, true);
        Assert.True(await Write($"k{held}", "again"));
        Assert.False(await Write("new", "v"));
    }
}
