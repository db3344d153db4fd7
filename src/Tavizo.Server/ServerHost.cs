using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using OpenTelemetry.Exporter;
using OpenTelemetry.Metrics;
using OpenTelemetry.Resources;
using Tavizo.Server.Operations;
using Tavizo.Server.Routes;
using Tavizo.Server.Sessions;
using Tavizo.Server.Settings;
using Tavizo.Server.Web;

namespace Tavizo.Server;

/// <summary>
/// The backend over HTTP: Kestrel on the addresses of the settings (127.0.0.1 unless told otherwise),
/// the JSON routes of the game's client, the web pages, the health probes, a log line a request and
/// metrics. Everything lasting lives in the store, so a restart loses no account, tree or session,
/// and any number of servers over one database serve alike.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>The largest request body taken: a tree text is at most 64 KiB.</summary>
    public const long MaxRequestBytes = 256 * 1024;

    private readonly WebApplication app;
    private readonly Listening listening;
    private readonly ServerMetrics metrics;
    private readonly ServerBackend backend;

    private ServerHost(WebApplication app, Listening listening, ServerMetrics metrics, ServerBackend backend, IReadOnlyList<Uri> addresses, string store)
    {
        this.app = app;
        this.listening = listening;
        this.metrics = metrics;
        this.backend = backend;
        Addresses = addresses;
        Store = store;
    }

    /// <summary>Where the server listens, e.g. http://127.0.0.1:5080/: the first of <see cref="Addresses"/>.</summary>
    public Uri Address => Addresses[0];
    public IReadOnlyList<Uri> Addresses { get; }
    /// <summary>Which store it serves: a file's path, or a database's host, port and name (never a password).</summary>
    public string Store { get; }
    internal System.Diagnostics.Metrics.Meter Meter => metrics.Meter;
    internal ServerBackend Served => backend;

    /// <summary>Checks where it is to listen and opens the store (throwing when either cannot be,
    /// before anything listens), then starts listening.</summary>
    public static async Task<ServerHost> StartAsync(ServerOptions options, bool quiet = true)
    {
        var listening = Listening.Plan(options);
        var metrics = new ServerMetrics();
        ServerBackend? backend = null;
        try
        {
            backend = new ServerBackend(options, metrics);
            var app = Build(options, backend, listening, metrics, quiet);
            await app.StartAsync().ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
                .Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToList();
            backend.Address = addresses[0];
            if (!listening.Addresses[0].OnThisMachine && backend.Settings.PasswordResetUrl == App.GameSettings.Defaults.PasswordResetUrl)
                app.Logger.LogWarning("reset messages link to {Url}; set PasswordResetUrl in {File} to the players' address of the reset page",
                    new Uri(backend.Address, ResetPage.Route.TrimStart('/')), App.GameSettings.FileName);
            return new ServerHost(app, listening, metrics, backend, addresses, backend.Store.Where);
        }
        catch
        {
            backend?.Dispose();
            metrics.Dispose();
            listening.Dispose();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, ServerBackend backend, Listening listening, ServerMetrics metrics, bool quiet)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (options.LogTo is { } logTo) builder.Logging.AddProvider(logTo);
        if (!quiet)
        {
            if (options.JsonLogs) builder.Logging.AddJsonConsole(o => { o.UseUtcTimestamp = true; o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ"; });
            else builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.UseUtcTimestamp = true; o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ "; });
        }
        builder.Logging.SetMinimumLevel(LogLevel.Warning)
            .AddFilter("Tavizo", LogLevel.Information)
            // That the page keys stand unencrypted is known: their database is the operator's alone.
            .AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error)
            // A refused token is the request log's 401, not two more lines of the handler's.
            .AddFilter(typeof(AccessTokenHandler).FullName, LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            listening.Listen(k);
        });
        listening.AddTo(builder.Services);
        // Bad requests the framework finds in binding a route's body are thrown, for RequestFaults to answer in the routes' shape.
        builder.Services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        // A number is a number: the API's description then says so too (the web defaults take "5" as one).
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict);
        builder.Services.AddSingleton(backend);
        builder.Services.AddAuthentication(AccessTokenHandler.SchemeName)
            .AddScheme<AuthenticationSchemeOptions, AccessTokenHandler>(AccessTokenHandler.SchemeName, null);
        builder.Services.AddAuthorizationBuilder()
            .SetDefaultPolicy(new AuthorizationPolicyBuilder(AccessTokenHandler.SchemeName).RequireAuthenticatedUser().Build());
        builder.Services.AddOpenApi(ApiDocument.Name, ApiDocument.Configure);
        WebPages.AddTo(builder.Services, backend.Store);
        Health.AddTo(builder.Services, backend.Store);
        builder.Services.AddHostedService(s => new StoreSweeper(backend.Store, options, s.GetRequiredService<ILogger<StoreSweeper>>()));
        if (options.OtlpEndpoint is { } collector)
            builder.Services.AddOpenTelemetry()
                .ConfigureResource(r => r.AddService("tavizo-server"))
                .WithMetrics(m => m
                    .AddMeter(ServerMetrics.MeterName, "Microsoft.AspNetCore.Hosting", "Microsoft.AspNetCore.Server.Kestrel", "Npgsql")
                    .AddOtlpExporter(o =>
                    {
                        o.Protocol = options.OtlpGrpc ? OtlpExportProtocol.Grpc : OtlpExportProtocol.HttpProtobuf;
                        // Over HTTP the exporter takes the metrics' own address, not the collector's base.
                        o.Endpoint = options.OtlpGrpc ? collector : new Uri(collector.ToString().TrimEnd('/') + "/v1/metrics");
                    }));

        var app = builder.Build();
        // First, so that everything after it (the attempt limits above all) sees the player's address.
        listening.Use(app);
        var log = new RequestLog(app.Services.GetRequiredService<ILoggerFactory>().CreateLogger(RequestLog.Category), metrics);
        app.Use(log.InvokeAsync);
        RequestFaults.Use(app);
        app.Use((http, next) => AnswerBusyStore(http, next, backend.Store.Dialect));
        app.UseRouting();
        app.UseAuthentication();
        app.UseAuthorization();
        JsonBodyGuard.Use(app);
        app.MapHealth();
        app.MapAuthRoutes(backend);
        app.MapTreeRoutes(backend);
        app.MapResourceRoutes(backend);
        app.MapAccountRoutes(backend);
        app.MapRunRoutes(backend);
        app.MapWebPages(backend);
        app.MapOpenApi(ApiDocument.Route);
        return app;
    }

    /// <summary>Writes what the server has to say (a refused write, a failed mail) into its log.</summary>
    public void Log(string message) => app.Logger.LogWarning("{Report}", message);

    /// <summary>A request that the store could not take in time (locked past its timeout, no connection
    /// to be had) is refused with a time to come back, rather than held: nothing of it was written.</summary>
    private static async Task AnswerBusyStore(HttpContext http, RequestDelegate next, Backend.Store.SqlDialect dialect)
    {
        try { await next(http).ConfigureAwait(false); }
        catch (Exception e) when (!http.Response.HasStarted
            && (e is Backend.Store.StoreBusyException || (e is System.Data.Common.DbException d && dialect.IsBusy(d))))
        {
            http.Response.Clear();
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            http.Response.Headers.RetryAfter = Backend.Store.StoreBusyException.RetryAfterSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await http.Response.WriteAsJsonAsync(new { error = "The server is busy: try again in a moment." }).ConfigureAwait(false);
        }
    }

    /// <summary>Ends when the process is told to stop: Ctrl+C, or SIGTERM from a service manager.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
        backend.Dispose();
        metrics.Dispose();
        listening.Dispose();
    }
}
