using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Identity;
using Tavizo.Backend.Store;
using Tavizo.Backend.Web;
using Tavizo.Server.Board;
using Tavizo.Server.Hashing;
using Tavizo.Server.Rules;
using Tavizo.Server.Sessions;

namespace Tavizo.Server;

/// <summary>
/// What the routes work on: the same store, account rules and reset mail as the embedded backend, over
/// the server's data folder, the server's own sessions, and the remote configuration and storage
/// files that the server keeps in its store (where the embedded backend keeps them as files).
/// </summary>
internal sealed class ServerBackend : IDisposable
{
    public ServerBackend(ServerOptions options, Operations.ServerMetrics metrics)
    {
        Metrics = metrics;
        Options = options;
        // Hashes, sessions and keys live here: the server's user alone may open it.
        Platform.OwnerOnly.Folder(options.DataDir);
        var settings = GameSettings.Load(options.DataDir, out var problem);
        if (problem != null) options.Reported?.Invoke(problem);
        Settings = settings;
        Store = ServerStore.Open(options, settings);
        Hashing = new HashPool(options.HashWorkers, options.HashQueueLength, metrics.Meter);
        Accounts = new AccountService(Store, new PasswordHasher(options.PasswordMemoryKiB), options.UtcNow, Hashing);
        mailer = new Lazy<ResetMailer>(() => new ResetMailer(options.DataDir, new MailSettings
        {
            Server = settings.MailServer, Port = settings.MailPort, User = settings.MailUser, Password = settings.MailPassword,
            From = settings.MailFrom, UseTls = settings.MailUseTls,
            // The reset message links to this server's own page, unless the settings name another.
            ResetPageUrl = settings.PasswordResetUrl != GameSettings.Defaults.PasswordResetUrl || Address == null
                ? settings.PasswordResetUrl : new Uri(Address, Web.ResetPage.Route.TrimStart('/')).ToString(),
        }, options.UtcNow));
        Verifier = IdTokenVerifiers.ForSettings(settings, OutsideHttp.WhenNeeded, options.Reported);
        SigningKeys.EnsureAsync(Store, options.UtcNow(), SigningKey.Earlier(options)).GetAwaiter().GetResult();
        var keys = new SigningKeys(Store, options.UtcNow);
        Tokens = new AccessTokens(keys, options.AccessTokenLifetime, options.UtcNow);
        Sessions = new SessionStore(Store, Tokens, options.RefreshTokenLifetime, options.UtcNow);
        Boards = new BoardKeeper(Store, options.BoardWriting);
        Photos = new PhotoCopies(Store, OutsideHttp.WhenNeeded, Report);
        Writes = new TreeWriteLimit(Store, options.TreeWritesPerMinute, options.UtcNow);
        Limits = new AttemptLimits(Store, options);
        Tickets = new Runs.RunTickets(keys, options.UtcNow);
        Checkers = new Runs.RunVerifier(options.RunCheckWorkers, options.RunCheckQueueLength, options.RunCheckTime, options.RunCheckMemoryMiB);
    }

    public HashPool Hashing { get; }

    public ServerOptions Options { get; }
    public GameSettings Settings { get; }
    public IStore Store { get; }
    public AccountService Accounts { get; }
    private readonly Lazy<ResetMailer> mailer;

    /// <summary>Where the server listens, once it does; the reset message's link is made from it.</summary>
    public Uri? Address { get; set; }

    public ResetMailer Mailer => mailer.Value;
    public IIdTokenVerifier Verifier { get; }
    public AccessTokens Tokens { get; }
    public SessionStore Sessions { get; }
    public BoardKeeper Boards { get; }
    public TreeWriteLimit Writes { get; }
    public PhotoCopies Photos { get; }
    public AttemptLimits Limits { get; }
    public Runs.RunTickets Tickets { get; }
    public Runs.RunVerifier Checkers { get; }
    public Operations.ServerMetrics Metrics { get; }

    public void Report(string message) => Options.Reported?.Invoke(message);

    public void Dispose()
    {
        Hashing.Dispose();
        Checkers.Dispose();
    }
}
