namespace Tavizo.Server;

/// <summary>
/// How a server runs: its data folder, where it listens, its token lifetimes and attempt limits, and
/// what it reports where. <see cref="Settings.ServerConfiguration"/> makes one from the data folder's
/// <see cref="FileName"/>, the environment and the command line; tests make their own.
/// </summary>
public sealed class ServerOptions
{
    public const string FileName = "Tavizo.server.json";
    public const string SigningKeyVariable = "TAVIZO_TOKEN_SIGNING_KEY";
    public const int DefaultPort = 5080;

    public string DataDir { get; init; } = DefaultDataDir();
    /// <summary>The loopback port when <see cref="Urls"/> names none; 0 takes a free one.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>The addresses to listen on (http:// or https://, an IP address or localhost, with a
    /// port); none: http://127.0.0.1:<see cref="Port"/>. Anything off this machine needs
    /// <see cref="Https"/> or <see cref="TrustedProxies"/>.</summary>
    public IReadOnlyList<string>? Urls { get; init; }
    /// <summary>The balancers (addresses, or networks as 10.0.0.0/24) whose X-Forwarded-For and
    /// X-Forwarded-Proto are believed; no other peer's are.</summary>
    public IReadOnlyList<string> TrustedProxies { get; init; } = [];
    /// <summary>The certificate of the https:// addresses.</summary>
    public Settings.HttpsSettings Https { get; init; } = new();
    /// <summary>Where metrics go over OTLP (a collector's base address); none: nowhere.</summary>
    public Uri? OtlpEndpoint { get; init; }
    /// <summary>OTLP over HTTP with protobuf bodies (a collector's port 4318), or gRPC (its 4317).</summary>
    public bool OtlpGrpc { get; init; }
    /// <summary>How often the server drops expired sessions, reset codes and attempt rows.</summary>
    public TimeSpan SweepInterval { get; init; } = TimeSpan.FromMinutes(10);
    /// <summary>The console's log lines as JSON objects rather than text.</summary>
    public bool JsonLogs { get; init; }
    /// <summary>Where the server's log lines go besides the console; tests read them here.</summary>
    public ILoggerProvider? LogTo { get; init; }
    /// <summary>The signing key of servers before the keys moved into the store, base64 of at least 32
    /// bytes: a store without keys takes it as its first, so tokens it signed hold across the upgrade.</summary>
    public string? SigningKey { get; init; }
    public TimeSpan AccessTokenLifetime { get; init; } = TimeSpan.FromMinutes(15);
    public TimeSpan RefreshTokenLifetime { get; init; } = TimeSpan.FromDays(30);
    /// <summary>Sign-in, sign-up and reset attempts one address may make a minute.</summary>
    public int AttemptsPerAddress { get; init; } = 20;
    /// <summary>Sign-in and reset attempts a minute for one account (one e-mail address), from anywhere.</summary>
    public int AttemptsPerAccount { get; init; } = 5;
    public TimeSpan AttemptWindow { get; init; } = TimeSpan.FromMinutes(1);
    /// <summary>Tree writes one account may make a minute, on all servers together: a sign-in, a
    /// backup and a board write take about twenty.</summary>
    public int TreeWritesPerMinute { get; init; } = 120;
    /// <summary>The clock of tokens and sessions; tests move it.</summary>
    public Func<DateTime> UtcNow { get; init; } = () => DateTime.UtcNow;
    /// <summary>The Argon2id memory cost of new hashes, in KiB; lowered only by tests that are not about the hash.</summary>
    internal int PasswordMemoryKiB { get; init; } = Backend.Accounts.PasswordHasher.DefaultMemoryKiB;
    /// <summary>Threads that hash and check passwords; a sign-in takes one for about 25 ms.</summary>
    public int HashWorkers { get; init; } = Environment.ProcessorCount;
    /// <summary>Hashes that may wait for a worker; one more is answered 503 with Retry-After.</summary>
    public int HashQueueLength { get; init; } = 16 * Environment.ProcessorCount;
    /// <summary>The most connections this process holds to a PostgreSQL store; null: the connection
    /// string's Maximum Pool Size, else Npgsql's 100.</summary>
    public int? PostgresPoolSize { get; init; }
    /// <summary>Survival scores enter a board only with their run, replayed by the server (a client's
    /// own write of a "Score" is refused); off, the boards take the scores clients write, as before.</summary>
    public bool CheckRuns { get; init; } = true;
    /// <summary>Processes that replay runs at once; each takes a core while it plays.</summary>
    public int RunCheckWorkers { get; init; } = DefaultRunCheckWorkers;
    /// <summary>Runs that may wait for a checker; one more is answered 503 with Retry-After.</summary>
    public int RunCheckQueueLength { get; init; } = 4 * Environment.ProcessorCount;
    /// <summary>The wall-clock and the CPU time one run's check may take before its checker is ended.</summary>
    public TimeSpan RunCheckTime { get; init; } = TimeSpan.FromSeconds(60);
    /// <summary>The heap a checker process may take.</summary>
    public int RunCheckMemoryMiB { get; init; } = 1024;
    /// <summary>Kept runs one address may download a minute.</summary>
    public int RunDownloadsPerAddress { get; init; } = 60;

    public static int DefaultRunCheckWorkers => Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>How the writes to one board are made one after another; the load run measures the others.</summary>
    public Board.BoardWriting BoardWriting { get; init; } = Board.BoardWriting.Batched;
    /// <summary>Hears what the server has to say (a refused write, a failed mail); the command line prints it.</summary>
    public Action<string>? Reported { get; init; }

    public static string DefaultDataDir() =>
        Path.Join(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Tavizo.Server");

    /// <summary>The options of a command line (<c>--data-dir DIR</c>, <c>--port N</c>, <c>--urls URLS</c>,
    /// or any setting as <c>--Name value</c>) over the environment's <c>TAVIZO_…</c> variables, over
    /// the data folder's file; see <see cref="Settings.ServerConfiguration"/>. Throws
    /// <see cref="ArgumentException"/> naming the setting for anything it cannot take.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Action<string>? reported = null) =>
        Settings.ServerConfiguration.Load(args, Environment.CurrentDirectory, reported);
}
