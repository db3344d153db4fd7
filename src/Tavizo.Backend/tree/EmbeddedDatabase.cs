using Tavizo.Backend.Store;
using Tavizo.Platform;

namespace Tavizo.Backend.Tree;

/// <summary>
/// The realtime JSON database over the store. Every read and write of this client runs on its
/// one serial queue, so they apply in the order they were started and complete off the caller's thread.
/// </summary>
public sealed class EmbeddedDatabase : ICloudDatabaseClient, ITreeClient
{
    private readonly IStore store;

    internal EmbeddedDatabase(IStore store, Action<string>? reported)
    {
        this.store = store;
        Reported = reported;
        Root = new EmbeddedReference(this, Array.Empty<string>());
    }

    public ICloudDatabaseReference Root { get; }

    public SerialQueue Queue { get; } = new();

    /// <summary>Hears a write that was refused or failed, since writes report to nobody else. Names
    /// the path, never the text.</summary>
    public Action<string>? Reported { get; }

    void ITreeClient.Write(string[] keys, string? text) => Write(keys, text);

    PendingOperation<object?> ITreeClient.Read(string[] keys) => Read(keys);

    internal void Write(string[] keys, string? text)
    {
        string? problem = TreePath.WriteProblem(keys, text);
        if (problem != null)
        {
            Reported?.Invoke($"a database write was refused: {problem}");
            return;
        }
        string path = TreePath.Join(keys);
        Queue.Post(() =>
        {
            try
            {
                store.Run(connection => TreeRows.Write(connection, path, text));
            }
            catch (Exception e)
            {
                Reported?.Invoke($"a database write to {path} failed ({BackendFault.Describe(e)})");
            }
        });
    }

    internal PendingOperation<object?> Read(string[] keys)
    {
        var op = new PendingOperation<object?>();
        if (TreePath.Problem(keys) is { } problem)
        {
            // Even a refusal completes on the queue, after what was started before it.
            Queue.Post(() => op.Fail($"the database read was refused: {problem}"));
            return op;
        }
        string path = TreePath.Join(keys);
        Queue.Post(() =>
        {
            object? value;
            try
            {
                using var connection = store.Open();
                value = TreeShape.Build(TreeRows.Read(connection, path));
            }
            catch (Exception e)
            {
                // Whatever went wrong, the read ends: the game polls it until it does.
                op.Fail($"the database could not be read ({BackendFault.Describe(e)})");
                return;
            }
            op.Complete(value);
        });
        return op;
    }
}
