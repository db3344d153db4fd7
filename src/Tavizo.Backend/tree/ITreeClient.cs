using Tavizo.Platform;

namespace Tavizo.Backend.Tree;

/// <summary>What a place in the tree asks of its client, embedded or over HTTP.</summary>
internal interface ITreeClient
{
    void Write(string[] keys, string? text);

    PendingOperation<object?> Read(string[] keys);
}
