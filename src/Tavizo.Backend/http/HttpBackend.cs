using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The game's clients of a backend server: accounts, the tree, storage, remote configuration and the
/// push token, over one HTTP connection pool and one session. Every call has a timeout, so a server
/// that is down or slow ends calls as failed and the game shows its failure paths.
/// </summary>
public sealed class HttpBackend : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly HttpClient http;

    public HttpBackend(Uri address, string dataFolder, TimeSpan? timeout = null, Action<string>? reported = null)
        : this(address, dataFolder, timeout, reported, new SocketsHttpHandler { ConnectTimeout = TimeSpan.FromSeconds(5), AllowAutoRedirect = false })
    {
    }

    /// <summary>Over a handler of the caller's: a test puts a load balancer of its own in front.</summary>
    internal HttpBackend(Uri address, string dataFolder, TimeSpan? timeout, Action<string>? reported, HttpMessageHandler handler)
    {
        Address = address;
        http = new HttpClient(handler)
        {
            BaseAddress = address,
            Timeout = timeout ?? DefaultTimeout,
        };
        var session = new HttpSession(http, reported);
        Auth = new HttpAuth(session);
        Database = new HttpDatabase(session, reported);
        Storage = new HttpStorage(session);
        Images = new HttpImages(session, address);
        RemoteConfig = new HttpRemoteConfig(session);
        PushTokens = new HttpPushTokens(session, dataFolder, reported);
    }

    public Uri Address { get; }
    public HttpAuth Auth { get; }
    public HttpDatabase Database { get; }
    public HttpStorage Storage { get; }
    public HttpImages Images { get; }
    public HttpRemoteConfig RemoteConfig { get; }
    public HttpPushTokens PushTokens { get; }

    private IEnumerable<SerialQueue> Queues => new[] { Auth.Queue, Database.Queue, Storage.Queue, Images.Queue, RemoteConfig.Queue, PushTokens.Queue };

    /// <summary>Blocks until every call started so far, and whatever its completion started, has ended.</summary>
    public void WaitIdle() => SerialQueue.WaitAllIdle(Queues);

    public T Attach<T>(T backend) where T : IBackendClients
    {
        backend.Auth = Auth;
        backend.Database = Database;
        backend.Storage = Storage;
        // Photos come from the server's storage alone, never from an outside address.
        backend.WebImages = Images;
        backend.RemoteConfig = RemoteConfig;
        backend.PushTokens = PushTokens;
        backend.WaitIdle = WaitIdle;
        return backend;
    }

    public void Dispose() => http.Dispose();
}
