using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The pictures of a server's boards and of the player's own account: fetched from that server's
/// storage only, with the session's token, whatever address a board names. Any other address, though
/// another player wrote it, is refused without a request, so that no game fetches what a player set.
/// </summary>
public sealed class HttpImages : IWebImageClient
{
    private readonly HttpSession session;
    private readonly Uri server;

    internal HttpImages(HttpSession session, Uri server)
    {
        this.session = session;
        this.server = server;
    }

    public SerialQueue Queue { get; } = new();

    /// <summary>The route below the server's address, or null for an address of any other place.</summary>
    public string? RouteOf(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || u.Scheme != server.Scheme || u.Port != server.Port
            || !string.Equals(u.IdnHost, server.IdnHost, StringComparison.OrdinalIgnoreCase) || u.UserInfo.Length != 0
            || u.Query.Length != 0 || u.Fragment.Length != 0)
            return null;
        string below = server.AbsolutePath.EndsWith('/') ? server.AbsolutePath : server.AbsolutePath + "/";
        if (!u.AbsolutePath.StartsWith(below + "v1/storage/", StringComparison.Ordinal)) return null;
        string route = u.AbsolutePath[below.Length..];
        return route.Split('/').Any(n => n.Length == 0 || n is "." or ".." || n.Contains('%')) ? null : route;
    }

    public PendingOperation GetBytes(string url, long maxBytes)
    {
        if (RouteOf(url) is not { } route) return PendingOperation.FailedWith("the picture is not in this server's storage; it is not fetched");
        if (maxBytes <= 0) return PendingOperation.FailedWith("no picture size is allowed");
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            var answer = session.Get(route, authorized: true, maxBytes);
            if (answer.Ok && answer.Bytes != null) op.Complete(answer.Bytes);
            else op.Fail(answer.Error);
        });
        return op;
    }
}
