using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Http;
using Tavizo.Backend.Identity;
using Tavizo.Backend.Store;
using Tavizo.Backend.Web;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The cloud backend clients of a run: a backend server's when one is named, else the backend
/// embedded in the process, kept in the data folder.</summary>
public static class Backends
{
    /// <param name="settings">The data folder's settings, whose backend address counts when the
    /// command line names none.</param>
    public static CloudBackend For(LaunchOptions options, GameSettings settings)
    {
        Action<string> print = problem => Console.Error.WriteLine($"tavizo: {problem}");
        string? url = options.BackendUrl ?? settings.BackendUrl;
        var backend = new CloudBackend
        {
            RemoteConfig = new EmbeddedBackend(options.DataDir) { Reported = print },
            Storage = new EmbeddedStorage(options.DataDir) { Reported = print },
            // A headless run has no player at a browser: its account sign-in fails at once.
            AccountSignIn = OpenIdSignInClient.ForSettings(settings, OutsideHttp.WhenNeeded,
                url => !options.Headless && UrlOpener.TryOpen(url), print,
                new KeptSignIn(Path.Join(options.DataDir, KeptSignIn.FileName), DesktopCredentialStore.ForDataFolder(options.DataDir)) { Reported = print }),
            WebImages = new HttpWebImageClient(OutsideHttp.WhenNeeded, HttpWebImageClient.DefaultTimeout),
        };
        if (url != null)
        {
            if (BackendAddress.Parse(url) is { } server) return new HttpBackend(server, options.DataDir, reported: print).Attach(backend);
            print($"the backend address {url} is not {BackendAddress.Rule}; the embedded backend is used");
        }
        // A store that cannot be opened has said why; the run then has no accounts and no tree.
        return new EmbeddedCloud(options.DataDir, new EmbeddedCloudOptions
        {
            StorePath = settings.StorePath,
            PostgresConnection = PostgresStore.ConnectionFrom(settings.PostgresConnection),
            Mail = MailOf(settings),
            Verifier = IdTokenVerifiers.ForSettings(settings, OutsideHttp.WhenNeeded, print),
            Reported = print,
        }).Attach(backend);
    }

    public static MailSettings MailOf(GameSettings s) => new()
    {
        Server = s.MailServer,
        Port = s.MailPort,
        User = s.MailUser,
        Password = s.MailPassword,
        From = s.MailFrom,
        UseTls = s.MailUseTls,
        ResetPageUrl = s.PasswordResetUrl,
    };
}
