namespace Tavizo.Backend.Web;

/// <summary>The one HTTP client of the game's calls to outside servers (identity provider, photos):
/// one pool of connections, renewed now and then so that a changed address is seen. It is made at the
/// first call: a game that never signs in with an account nor downloads a photo never loads it.</summary>
public static class OutsideHttp
{
    private static readonly Lazy<HttpClient> shared = new(Make);

    /// <summary>The client, for those that may never need it: asked for, it is made then.</summary>
    public static Func<HttpClient> WhenNeeded { get; } = () => shared.Value;

    private static HttpClient Make() => new(new SocketsHttpHandler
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
