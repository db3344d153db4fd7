using Tavizo.Platform;

namespace Tavizo.Tests.Services;

/// <summary>Photo downloads that end only when the test ends them, in whatever order it likes.</summary>
public sealed class HeldPhotos : IWebImageClient
{
    public readonly List<(string Url, PendingOperation Op)> Asked = new();

    public PendingOperation GetBytes(string url, long maxBytes)
    {
        var op = new PendingOperation();
        Asked.Add((url, op));
        return op;
    }
}
