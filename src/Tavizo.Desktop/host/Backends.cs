using Tavizo.App;
using Tavizo.Backend;
using Tavizo.Backend.Accounts;
using Tavizo.Backend.Identity;
using Tavizo.Backend.Store;
using Tavizo.Backend.Web;
using Tavizo.Platform;

namespace Tavizo.Desktop.Host;

/// <summary>The cloud backend clients of a run: the backend embedded in the process, kept in the data folder.</summary>
public static class Backends
{
    /// <param name="settings">The data folder's settings, whose backend address counts when the
    /// command line names none.</param>
    public static CloudBackend For(LaunchOptions options, GameSettings settings)
    {
        // There is no client of a backend server yet; say so rather than pretend to use one.
        if ((options.BackendUrl ?? settings.BackendUrl) is { } url)
            Console.Error.WriteLine($"tavizo: no client for a backend server yet; {url} is not used, the embedded backend is");
        Action<string> print = problem => Console.Error.WriteLine($"tavizo: {problem}");
        var backend = new CloudBackend
        {
            RemoteConfig = new EmbeddedBackend(options.DataDir) { Reported = print },
            Storage = new EmbeddedStorage(options.DataDir) { Reported = print },
            // A headless run has no player at a browser: its account sign-in fails at once.
            AccountSignIn = OpenIdSignInClient.ForSettings(settings, OutsideHttp.Shared,
                url => !options.Headless && UrlOpener.TryOpen(url), print),
            WebImages = new HttpWebImageClient(OutsideHttp.Shared, HttpWebImageClient.DefaultTimeout),
        };
        // A store that cannot be opened has said why; the run then has no accounts and no tree.
        return new EmbeddedCloud(options.DataDir, new EmbeddedCloudOptions
        {
            StorePath = settings.StorePath,
            PostgresConnection = PostgresStore.ConnectionFrom(settings.PostgresConnection),
            Mail = MailOf(settings),
            Verifier = IdTokenVerifiers.ForSettings(settings, OutsideHttp.Shared, print),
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
