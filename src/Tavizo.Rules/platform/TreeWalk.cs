using System.Collections;

namespace Tavizo.Platform;

/// <summary>
/// An object and every descendant, depth first, parents before children, walked without allocating:
/// the engine walks the whole world several times a frame. The walk keeps its place in a small stack
/// lent by its thread and handed back when the <c>foreach</c> ends. An object added or removed while the
/// walk is under way is met or missed as its place in the list falls.
/// </summary>
public readonly struct TreeWalk : IEnumerable<SceneObject>
{
    private readonly SceneObject root;

    internal TreeWalk(SceneObject root) => this.root = root;

    public Enumerator GetEnumerator() => new(root);
    IEnumerator<SceneObject> IEnumerable<SceneObject>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<SceneObject>
    {
        private readonly SceneObject root;
        private Places? places;
        private SceneObject? current;
        private bool started;

        internal Enumerator(SceneObject root)
        {
            this.root = root;
            places = null;
            current = null;
            started = false;
        }

        public readonly SceneObject Current => current!;
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            if (!started)
            {
                started = true;
                current = root;
                if (root.Children.Count > 0) (places = Places.Lend()).Push(root);
                return true;
            }
            while (places is { Count: > 0 })
            {
                ref var top = ref places.Top;
                if (top.Next < top.Parent.Children.Count)
                {
                    var child = top.Parent.Children[top.Next++];
                    if (child.Children.Count > 0) places.Push(child);
                    current = child;
                    return true;
                }
                places.Pop();
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            Dispose();
            started = false;
            current = null;
        }

        public void Dispose()
        {
            if (places == null) return;
            Places.Return(places);
            places = null;
        }
    }

    /// <summary>The parents a walk is inside, each with the next child to visit.</summary>
    private sealed class Places
    {
        [ThreadStatic] private static Stack<Places>? spare;

        private (SceneObject Parent, int Next)[] items = new (SceneObject, int)[16];

        public int Count { get; private set; }
        public ref (SceneObject Parent, int Next) Top => ref items[Count - 1];

        public void Push(SceneObject parent)
        {
            if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
            items[Count++] = (parent, 0);
        }

        public void Pop() => items[--Count] = default;

        public static Places Lend() => spare is { Count: > 0 } s ? s.Pop() : new Places();

        public static void Return(Places places)
        {
            while (places.Count > 0) places.Pop();
            (spare ??= new Stack<Places>()).Push(places);
        }
    }
}
