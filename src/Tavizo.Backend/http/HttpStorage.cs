using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>The storage of a server: a file is fetched by its folder and file names, whatever the
/// bucket's address, and only within the size the game takes.</summary>
public sealed class HttpStorage : IStorageClient
{
    private readonly HttpSession session;

    internal HttpStorage(HttpSession session) => this.session = session;

    public SerialQueue Queue { get; } = new();

    public PendingOperation GetBytes(string bucketUrl, IReadOnlyList<string> path, long maxBytes)
    {
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            if (path.Count == 0 || path.Any(n => string.IsNullOrEmpty(n) || n is "." or ".." || n.Contains('/')))
            {
                op.Fail($"'{string.Join("/", path)}' is not a file in the storage");
                return;
            }
            var answer = session.Get("v1/storage/" + string.Join('/', path.Select(Uri.EscapeDataString)), authorized: true, maxBytes);
            if (answer.Ok && answer.Bytes != null) op.Complete(answer.Bytes);
            else op.Fail(answer.Error);
        });
        return op;
    }
}
