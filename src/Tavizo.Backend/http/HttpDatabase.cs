using System.Text.Json;
using Tavizo.Backend.Tree;
using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The database tree of a server. Reads and writes of this client run on its one serial queue, so a
/// server sees them in the order the game started them: a board entry written and then trimmed in
/// one pass ends trimmed. A write the server refuses is reported, never stored.
/// </summary>
public sealed class HttpDatabase : ICloudDatabaseClient, ITreeClient
{
    private readonly HttpSession session;
    private readonly Action<string>? reported;

    internal HttpDatabase(HttpSession session, Action<string>? reported)
    {
        this.session = session;
        this.reported = reported;
        Root = new EmbeddedReference(this, Array.Empty<string>());
    }

    public ICloudDatabaseReference Root { get; }

    public SerialQueue Queue { get; } = new();

    void ITreeClient.Write(string[] keys, string? text) => Write(keys, text);

    PendingOperation<object?> ITreeClient.Read(string[] keys) => Read(keys);

    internal void Write(string[] keys, string? text)
    {
        // The same bounds as the server's, so that a write that cannot be stored never leaves the game.
        string? problem = TreePath.WriteProblem(keys, text);
        if (problem != null)
        {
            reported?.Invoke($"a database write was refused: {problem}");
            return;
        }
        Queue.Post(() =>
        {
            var answer = session.Post("v1/tree/write", new { path = keys, value = text });
            if (!answer.Ok) reported?.Invoke($"a database write to {TreePath.Join(keys)} was not stored: {answer.Error}");
        });
    }

    internal PendingOperation<object?> Read(string[] keys)
    {
        var op = new PendingOperation<object?>();
        Queue.Post(() =>
        {
            if (TreePath.Problem(keys) is { } problem)
            {
                op.Fail($"the database read was refused: {problem}");
                return;
            }
            var answer = session.Post("v1/tree/read", new { path = keys });
            if (!answer.Ok)
            {
                op.Fail(answer.Error);
                return;
            }
            if (answer.Body.ValueKind != JsonValueKind.Object || !answer.Body.TryGetProperty("value", out var value))
            {
                op.Fail("The server's answer to the read could not be read.");
                return;
            }
            op.Complete(Shape(value));
        });
        return op;
    }

    /// <summary>The read's value as the game takes it: keyed objects as dictionaries in ordinal key
    /// order, every other value as its text, null for nothing.</summary>
    private static object? Shape(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null or JsonValueKind.Undefined => null,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new SortedDictionary<string, object?>(StringComparer.Ordinal),
            (d, p) => { d[p.Name] = Shape(p.Value); return d; }),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => e.GetRawText(),
    };
}
