namespace Tavizo.Backend.Tree;

/// <summary>Turns a node's leaf rows into what a read gives: null for nothing, the text of a leaf,
/// or keyed objects nested as deep as the rows go, keys in ordinal order.</summary>
public static class TreeShape
{
    public static object? Build(IReadOnlyList<(string Relative, string Value)> rows)
    {
        if (rows.Count == 0) return null;
        foreach (var (relative, value) in rows)
            if (relative.Length == 0) return value;
        var root = new SortedDictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (relative, value) in rows)
        {
            var keys = relative.Split('/');
            var node = root;
            for (int i = 0; i < keys.Length - 1; i++)
            {
                if (!node.TryGetValue(keys[i], out var child))
                {
                    child = new SortedDictionary<string, object?>(StringComparer.Ordinal);
                    node[keys[i]] = child;
                }
                if (child is SortedDictionary<string, object?> next) node = next;
                // A leaf and children under one key cannot both come from the store's writes; the
                // children win, as the later write's would.
                else
                {
                    next = new SortedDictionary<string, object?>(StringComparer.Ordinal);
                    node[keys[i]] = next;
                    node = next;
                }
            }
            node.TryAdd(keys[^1], value);
        }
        return root;
    }
}
