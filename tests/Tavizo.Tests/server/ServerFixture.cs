using System.Net.Http.Json;
using System.Text.Json;
using Tavizo.Backend.Http;
using Tavizo.Platform;
using Tavizo.Server;

namespace Tavizo.Tests.Server;

/// <summary>A server on a free loopback port over its own data folder, a clock the test moves, game
/// clients of it each with a data folder of its own, and raw HTTP for what no game client sends.</summary>
public sealed class ServerFixture : IAsyncDisposable
{
    public readonly string DataDir = Directory.CreateTempSubdirectory("tavizo-server-").FullName;
    /// <summary>
    /// Stands still until a test sets it. The options read it through a lambda, so a change reaches
    /// the running server at once.
    /// </summary>
    public DateTime Now = DateTime.UtcNow;
    public readonly List<string> Problems = new();
    private readonly List<HttpBackend> clients = new();
    private readonly List<string> clientDirs = new();

    public ServerHost? Host { get; private set; }
    public HttpClient Raw { get; private set; } = new();

    public int AttemptsPerAddress = 10_000, AttemptsPerAccount = 1_000, TreeWritesPerMinute = 10_000;
    /// <summary>Where and how the server listens and reports, for the tests of those.</summary>
    public IReadOnlyList<string>? Urls;
    public IReadOnlyList<string> TrustedProxies = [];
    public Tavizo.Server.Settings.HttpsSettings Https = new();
    public TimeSpan SweepInterval = TimeSpan.FromMinutes(10);
    public Microsoft.Extensions.Logging.ILoggerProvider? LogTo;
    public Uri? OtlpEndpoint;
    /// <summary>The raw client's handler: one that trusts a test certificate, say.</summary>
    public HttpMessageHandler? Handler;
    public int HashKiB = Tavizo.Tests.Backend.StoreFixture.CheapHashKiB;
    public int? HashWorkers, HashQueueLength;
    /// <summary>Off unless a test is about it: most board tests write their scores as clients did before runs were checked.</summary>
    public bool CheckRuns;
    public int RunCheckWorkers = 2, RunCheckQueueLength = 8;
    public TimeSpan RunCheckTime = TimeSpan.FromSeconds(60);

    public ServerOptions Options(int port = 0) => new()
    {
        DataDir = DataDir,
        Port = port,
        UtcNow = () => Now,
        PasswordMemoryKiB = HashKiB,
        HashWorkers = HashWorkers ?? new ServerOptions().HashWorkers,
        HashQueueLength = HashQueueLength ?? new ServerOptions().HashQueueLength,
        AttemptsPerAddress = AttemptsPerAddress,
        AttemptsPerAccount = AttemptsPerAccount,
        Urls = Urls,
        TrustedProxies = TrustedProxies,
        Https = Https,
        SweepInterval = SweepInterval,
        LogTo = LogTo,
        OtlpEndpoint = OtlpEndpoint,
        TreeWritesPerMinute = TreeWritesPerMinute,
        CheckRuns = CheckRuns,
        RunCheckWorkers = RunCheckWorkers,
        RunCheckQueueLength = RunCheckQueueLength,
        RunCheckTime = RunCheckTime,
        Reported = p => { lock (Problems) Problems.Add(p); },
    };

    /// <summary>Starts the server with the game settings that name <paramref name="issuer"/> as its
    /// sign-in provider, as an operator's settings file would.</summary>
    public Task<ServerFixture> StartWith(Tavizo.Tests.Identity.TestOpenIdIssuer issuer)
    {
        File.WriteAllText(Path.Join(DataDir, Tavizo.App.GameSettings.FileName), issuer.GameSettingsJson);
        return Start();
    }

    public async Task<ServerFixture> Start()
    {
        Host = await ServerHost.StartAsync(Options());
        Raw = new HttpClient(Handler ?? new HttpClientHandler()) { BaseAddress = Host.Address, Timeout = TimeSpan.FromSeconds(30) };
        return this;
    }

    /// <summary>Stops the server and starts a new one on the same port over the same folder.</summary>
    public async Task Restart()
    {
        // Read before the host is disposed. Keeping the port keeps the addresses in Raw and in
        // existing clients valid, so neither is made anew.
        int port = Host!.Address.Port;
        await Host.DisposeAsync();
        Host = await ServerHost.StartAsync(Options(port));
    }

    /// <summary>
    /// Each client gets its own folder, as a separate installation would. Another address sends it
    /// elsewhere than to Host.
    /// </summary>
    public HttpBackend Client(TimeSpan? timeout = null, Uri? address = null)
    {
        string dir = Directory.CreateTempSubdirectory("tavizo-client-").FullName;
        var client = new HttpBackend(address ?? Host!.Address, dir, timeout, p => { lock (Problems) Problems.Add(p); });
        lock (clients)
        {
            clients.Add(client);
            clientDirs.Add(dir);
        }
        return client;
    }

    /// <summary>A client signed up with a fresh address; its user id.</summary>
    public (HttpBackend Client, string Id) SignedUp(string email)
    {
        var client = Client();
        var op = Done(client, client.Auth.CreateUserWithEmailAndPassword(email, "secret-1"));
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        return (client, op.Value!.UserId);
    }

    /// <summary>
    /// Asks only that the operation has ended, not that it succeeded, so tests of refusals can
    /// check for Failed themselves.
    /// </summary>
    public static T Done<T>(HttpBackend client, T op) where T : PendingOperation
    {
        client.WaitIdle();
        Assert.NotEqual(PendingOperation.Waiting, op.Status);
        return op;
    }

    /// <summary>
    /// A refused read fails the assertion, so a null from here means that nothing is stored at the
    /// path.
    /// </summary>
    public static object? Read(HttpBackend client, params string[] keys)
    {
        var op = Done(client, Reference(client, keys).GetValue());
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        return op.Value;
    }

    /// <summary>
    /// Walks down from the root one key at a time: "GameUsers", id gives
    /// Root.Child("GameUsers").Child(id), and no keys give the root itself.
    /// </summary>
    public static ICloudDatabaseReference Reference(HttpBackend client, params string[] keys) =>
        keys.Aggregate(client.Database.Root, (r, k) => r.Child(k));

    public async Task<(int Status, JsonElement Body, HttpResponseMessage Response)> Post(string route, object body, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, route) { Content = JsonContent.Create(body) };
        if (bearer != null) request.Headers.Authorization = new("Bearer", bearer);
        var response = await Raw.SendAsync(request);
        string text = await response.Content.ReadAsStringAsync();
        // An empty answer, such as a 204, or one that is not JSON leaves Body at its default, on
        // which GetProperty throws; check the status first.
        var json = text.Length > 0 && response.Content.Headers.ContentType?.MediaType == "application/json" ? JsonDocument.Parse(text).RootElement.Clone() : default;
        return ((int)response.StatusCode, json, response);
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first, while their server still answers, then the server, then the pooled
        // SQLite connections that keep store files open. Only then can the folders be deleted.
        foreach (var c in clients) c.Dispose();
        if (Host != null) await Host.DisposeAsync();
        Raw.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var d in clientDirs.Append(DataDir))
            try { Directory.Delete(d, recursive: true); } catch (IOException) { }
    }
}
