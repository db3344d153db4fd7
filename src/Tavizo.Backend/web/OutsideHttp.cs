namespace Tavizo.Backend.Web;

/// <summary>The one HTTP client of the game's calls to outside servers (identity provider, photos):
/// one pool of connections, renewed now and then so that a changed address is seen.</summary>
public static class OutsideHttp
{
    public static HttpClient Shared { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(10),
    })
    {
        Timeout = TimeSpan.FromSeconds(30),
        // Discovery documents, key sets and token answers are a few kilobytes; pictures are streamed
        // under their own limit and never buffered whole by the client.
        MaxResponseContentBufferSize = 1 << 20,
    };
}
