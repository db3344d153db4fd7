using System.Collections.Concurrent;
using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>
/// A cloud database in memory whose work runs on a thread of its own, one call after another in the
/// order they were started, as the real store promises: completions reach the game from another
/// thread. Values are stored as given (texts), keyed objects as nested maps in insertion order.
/// </summary>
public sealed class MemoryCloudDatabase : ICloudDatabaseClient, IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread worker;
    private readonly Dictionary<string, object?> tree = new();
    private int pending;

    private readonly ConcurrentQueue<string> writes = new();
    private readonly ConcurrentQueue<string> reads = new();

    /// <summary>"path = text" or "path removed", in the order the writes were applied, once every
    /// call started so far has been.</summary>
    public IReadOnlyList<string> Writes
    {
        get
        {
            WaitIdle();
            return writes.ToArray();
        }
    }

    /// <summary>Paths of the reads, in the order they were applied, once every call started so far has been.</summary>
    public IReadOnlyList<string> Reads
    {
        get
        {
            WaitIdle();
            return reads.ToArray();
        }
    }

    /// <summary>While set, every read fails as with no network; writes still apply.</summary>
    public volatile bool Offline;

    public MemoryCloudDatabase()
    {
        worker = new Thread(() =>
        {
            foreach (var job in work.GetConsumingEnumerable())
            {
                job();
                Interlocked.Decrement(ref pending);
            }
        }) { IsBackground = true, Name = "memory cloud database" };
        worker.Start();
    }

    public ICloudDatabaseReference Root => new Reference(this, []);

    /// <summary>Waits until every call started so far has been applied.</summary>
    public void WaitIdle()
    {
        SpinWait.SpinUntil(() => Volatile.Read(ref pending) == 0, TimeSpan.FromSeconds(10));
    }

    /// <summary>Puts a value straight into the tree (a nested map for an object), as another
    /// installation or an older game would have left it.</summary>
    public void Seed(string path, object? value)
    {
        WaitIdle();
        lock (tree) Set(path.Split('/'), value);
    }

    /// <summary>The value at the path as stored now, or null.</summary>
    public object? At(string path)
    {
        WaitIdle();
        lock (tree) return Copy(Find(path.Split('/')));
    }

    public IReadOnlyDictionary<string, object?>? NodeAt(string path) => At(path) as IReadOnlyDictionary<string, object?>;

    public void Dispose() => work.CompleteAdding();

    private void Enqueue(Action job)
    {
        Interlocked.Increment(ref pending);
        work.Add(job);
    }

    private object? Find(string[] keys)
    {
        object? node = tree;
        foreach (var key in keys)
        {
            if (node is not Dictionary<string, object?> map || !map.TryGetValue(key, out node)) return null;
        }
        return node;
    }

    private void Set(string[] keys, object? value)
    {
        if (value == null)
        {
            // A node left without children is no node: the tree keeps no empty objects.
            for (int depth = keys.Length; depth > 0; depth--)
            {
                if (Find(keys[..(depth - 1)]) is not Dictionary<string, object?> parent) return;
                if (depth == keys.Length) parent.Remove(keys[^1]);
                else if (parent.TryGetValue(keys[depth - 1], out var child) && child is Dictionary<string, object?> { Count: 0 })
                    parent.Remove(keys[depth - 1]);
                else return;
            }
            return;
        }
        var map = tree;
        foreach (var key in keys[..^1])
        {
            if (!map.TryGetValue(key, out var child) || child is not Dictionary<string, object?> next)
                map[key] = next = new Dictionary<string, object?>();
            map = next;
        }
        map[keys[^1]] = value;
    }

    /// <summary>What a read hands out: a copy, so the game never holds the store's own maps.</summary>
    private static object? Copy(object? value) => value is Dictionary<string, object?> map
        ? map.ToDictionary(kv => kv.Key, kv => Copy(kv.Value))
        : value;

    private sealed class Reference(MemoryCloudDatabase db, string[] keys) : ICloudDatabaseReference
    {
        private string Path => string.Join('/', keys);

        public ICloudDatabaseReference Child(string key) => new Reference(db, [.. keys, key]);

        public void SetValue(string? text) => db.Enqueue(() =>
        {
            lock (db.tree) db.Set(keys, text);
            db.writes.Enqueue(text == null ? $"{Path} removed" : $"{Path} = {text}");
        });

        public PendingOperation<object?> GetValue()
        {
            var op = new PendingOperation<object?>();
            db.Enqueue(() =>
            {
                db.reads.Enqueue(Path);
                if (db.Offline) op.Fail("offline");
                else lock (db.tree) op.Complete(Copy(db.Find(keys)));
            });
            return op;
        }
    }
}
