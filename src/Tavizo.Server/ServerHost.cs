using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tavizo.Server.Routes;
using Tavizo.Server.Web;

namespace Tavizo.Server;

/// <summary>
/// The backend over HTTP: Kestrel on 127.0.0.1 only, the JSON routes of the game's client, and the
/// web pages. Everything lasting lives in the data folder's store, so a restart loses no account,
/// tree or session.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>The largest request body taken: a tree text is at most 64 KiB.</summary>
    public const long MaxRequestBytes = 256 * 1024;

    private readonly WebApplication app;

    private ServerHost(WebApplication app, Uri address)
    {
        this.app = app;
        Address = address;
    }

    /// <summary>Where the server listens, e.g. http://127.0.0.1:5080/.</summary>
    public Uri Address { get; }

    /// <summary>Opens the store (throwing when it cannot be used, before anything listens) and starts listening.</summary>
    public static async Task<ServerHost> StartAsync(ServerOptions options, bool quiet = true)
    {
        var backend = new ServerBackend(options);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = Array.Empty<string>(), ContentRootPath = AppContext.BaseDirectory });
        builder.Logging.ClearProviders();
        if (!quiet)
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Warning)
                // That the page keys stand unencrypted is known: their database is the operator's alone.
                .AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = MaxRequestBytes;
            k.Limits.MaxRequestHeadersTotalSize = 32 * 1024;
            k.Listen(IPAddress.Loopback, options.Port);
        });
        backend.Limits.AddTo(builder.Services);
        WebPages.AddTo(builder.Services, backend.Store);

        var app = builder.Build();
        app.UseRateLimiter();
        AuthRoutes.Map(app, backend);
        TreeRoutes.Map(app, backend);
        ResourceRoutes.Map(app, backend);
        WebPages.Map(app, backend);
        await app.StartAsync().ConfigureAwait(false);
        string bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        backend.Address = new Uri(bound.EndsWith('/') ? bound : bound + "/");
        return new ServerHost(app, backend.Address);
    }

    /// <summary>Ends when the process is told to stop: Ctrl+C, or SIGTERM from a service manager.</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync().ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
