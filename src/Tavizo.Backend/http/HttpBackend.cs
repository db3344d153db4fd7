using Tavizo.Platform;

namespace Tavizo.Backend.Http;

/// <summary>
/// The game's clients of a backend server: accounts, the tree, storage, remote configuration, the
/// push token and the checking of survival runs (handed to the game only while the server says at
/// sign-in that it checks them), over one HTTP connection pool and one session. Every call has a timeout, so a server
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
            // Each call's own bound is the session's: a sent run may take longer than a tree read.
            Timeout = Timeout.InfiniteTimeSpan,
        };
        var session = new HttpSession(http, reported, timeout ?? DefaultTimeout);
        Auth = new HttpAuth(session);
        Database = new HttpDatabase(session, reported);
        Storage = new HttpStorage(session);
        Images = new HttpImages(session, address);
        RemoteConfig = new HttpRemoteConfig(session);
        PushTokens = new HttpPushTokens(session, dataFolder, reported);
        RunChecks = new HttpRunChecks(session);
        this.session = session;
        // A server says at each sign-in whether it checks runs; one that does not takes scores as fields.
        session.SignedIn += ShowRunChecks;
    }

    private readonly HttpSession session;
    private IBackendClients? attached;

    private void ShowRunChecks()
    {
        if (Volatile.Read(ref attached) is { } backend) backend.RunChecks = session.ChecksRuns ? RunChecks : null;
    }

    public Uri Address { get; }
    public HttpAuth Auth { get; }
    public HttpDatabase Database { get; }
    public HttpStorage Storage { get; }
    public HttpImages Images { get; }
    public HttpRemoteConfig RemoteConfig { get; }
    public HttpPushTokens PushTokens { get; }
    public HttpRunChecks RunChecks { get; }

    private IEnumerable<SerialQueue> Queues => new[] { Auth.Queue, Database.Queue, Storage.Queue, Images.Queue, RemoteConfig.Queue, PushTokens.Queue, RunChecks.Queue };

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
        Volatile.Write(ref attached, backend);
        ShowRunChecks();
        backend.WaitIdle = WaitIdle;
        return backend;
    }

    public void Dispose() => http.Dispose();
}
