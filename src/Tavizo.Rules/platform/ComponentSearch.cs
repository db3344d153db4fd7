/*
 * Searches lazily: the search holds only the list of roots, and an enumerator keeps three nested
 * positions, the root, the object in that root's tree walk and the component on that object.
 * MoveNext resumes at the innermost position and moves outward when it runs out. Whether an object
 * is active is not tested here, so a caller that cares checks it on each result.
 */
using System.Collections;

namespace Tavizo.Platform;

/// <summary>
/// Every component of a type in the world, root by root, each object's before its children's, found
/// without allocating: several are looked for every frame (the focused input, the scroll views, what the
/// back key closes).
/// </summary>
public readonly struct ComponentSearch<T> : IEnumerable<T> where T : Component
{
    private readonly List<SceneObject> roots;

    internal ComponentSearch(List<SceneObject> roots) => this.roots = roots;

    /// <summary>
    /// A foreach over the struct binds to this one; through the interface forms below the
    /// enumerator is boxed, which allocates.
    /// </summary>
    public Enumerator GetEnumerator() => new(roots);
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<SceneObject> roots;
        private int root;
        private TreeWalk.Enumerator walk;
        /// <summary>
        /// True while walk holds a started tree walk still to be disposed.
        /// </summary>
        private bool walking;
        private SceneObject? at;
        private int component;
        private T? current;

        internal Enumerator(List<SceneObject> roots)
        {
            this.roots = roots;
            root = -1;
            walk = default;
            walking = false;
            at = null;
            component = 0;
            current = null;
        }

        public readonly T Current => current!;
        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (true)
            {
                if (at != null)
                {
                    var components = at.Components;
                    // The index advances before the return, so with matches at 0 and 2 the next
                    // call resumes at 1 and finds 2.
                    while (component < components.Count)
                        if (components[component++] is T found)
                        {
                            current = found;
                            return true;
                        }
                    at = null;
                }
                if (walking && walk.MoveNext())
                {
                    at = walk.Current;
                    component = 0;
                    continue;
                }
                EndWalk();
                // Starting from -1, the first pass takes root 0; a root without a match just leads
                // on to the next.
                if (++root >= roots.Count)
                {
                    current = null;
                    return false;
                }
                walk = roots[root].SelfAndDescendants().GetEnumerator();
                walking = true;
            }
        }

        public void Reset()
        {
            EndWalk();
            root = -1;
            at = null;
            current = null;
        }

        public void Dispose() => EndWalk();

        private void EndWalk()
        {
            if (!walking) return;
            walk.Dispose();
            walking = false;
        }
    }
}
