using System.Diagnostics;
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Tavizo.Tests.Desktop;

namespace Tavizo.Tests.Server;

/// <summary>
/// A deployment for players in network namespaces of its own, made and removed by deploy/rehearsal.sh
/// (the same script the load run uses): the balancer with TLS, the servers, PostgreSQL, and a host
/// for the players. The servers are the test build's own Tavizo.Server.dll.
/// </summary>
internal sealed class Rehearsal : IDisposable
{
    public readonly string Dir = Directory.CreateTempSubdirectory("tavizo-rehearsal-").FullName;
    private readonly string script = Path.Combine(RepositoryRoot(), "deploy", "rehearsal.sh");
    public Dictionary<string, string> Deployment { get; } = new();
    public Uri Balancer => new(Deployment["BALANCER_URL"]);
    public Uri ServerUrl(int n) => new(Deployment[$"SERVER{n}_URL"]);
    public const string BalancerAddress = "10.231.0.5";
    public string NginxAccessLog => Path.Join(Dir, "nginx", "access.log");
    /// <summary>The upstream's server lines, as tavizo-readyz keeps them.</summary>
    public string Upstreams => Path.Join(Dir, "nginx", "tavizo-upstreams.conf");

    /// <summary>Where this machine cannot make namespaces (not root) or lacks a program, the test
    /// skips; under CI it fails, since .ci/run installs them and runs as root.</summary>
    public static void RequireHosts()
    {
        string? missing = !OperatingSystem.IsLinux() ? "Linux"
            : Environment.UserName != "root" ? "root (network namespaces need CAP_NET_ADMIN)"
            : new[] { "ip", "nft", "nginx", "openssl", "curl", "runuser" }.FirstOrDefault(p => VirtualDisplay.OnPath(p) == null)
              ?? (Directory.Exists("/usr/lib/postgresql") && Directory.GetDirectories("/usr/lib/postgresql").Length > 0 ? null : "PostgreSQL's programs");
        if (missing != null) Assert.False(VirtualDisplay.InCi, $"the rehearsal needs {missing}; .ci/run installs what it needs and runs as root");
        Skip.If(missing != null, $"the rehearsal needs {missing}");
    }

    public void Up(string serverSettings)
    {
        string env = Dir + ".server.env";
        File.WriteAllText(env, serverSettings);
        try
        {
            Run(TimeSpan.FromMinutes(3), new Dictionary<string, string>
            {
                ["REHEARSAL_SERVER_DLL"] = Path.Join(AppContext.BaseDirectory, "Tavizo.Server.dll"),
                ["REHEARSAL_SERVER_ENV"] = env,
                ["REHEARSAL_OWNER"] = Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture),
            }, "up", Dir);
        }
        finally { File.Delete(env); }
        foreach (var line in File.ReadAllLines(Path.Join(Dir, "deployment.env")))
            Deployment[line[..line.IndexOf('=')]] = line[(line.IndexOf('=') + 1)..];
    }

    public void KillServer(int n) => Run(TimeSpan.FromSeconds(30), null, "kill-server", Dir, N(n));
    public void StartServer(int n) => Run(TimeSpan.FromMinutes(2), null, "start-server", Dir, N(n));
    public void Cut(int n) => Run(TimeSpan.FromSeconds(30), null, "cut", Dir, N(n));
    public void Mend(int n) => Run(TimeSpan.FromSeconds(30), null, "mend", Dir, N(n));

    /// <summary>A program on the players' host, with the system's trust plus the rehearsal's authority,
    /// as a player's machine that trusts it has them.</summary>
    public (int Code, string Log) OnPlayersHost(TimeSpan limit, params string[] command) =>
        VirtualDisplay.Run("ip", ["netns", "exec", Deployment["PLAYERS_NS"], "env", "SSL_CERT_FILE=" + Deployment["SSL_CERT_FILE"], .. command], limit);

    /// <summary>The test's own client on the players' host (see NamespaceSockets).</summary>
    public NamespaceSockets PlayersSockets() =>
        new(Deployment["PLAYERS_NS"], new Dictionary<string, IPAddress> { [Balancer.Host] = IPAddress.Parse(BalancerAddress) });

    public X509Certificate2 Authority() => X509Certificate2.CreateFromPem(File.ReadAllText(Path.Join(Dir, "tls", "ca.pem")));

    private static string N(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private string Run(TimeSpan limit, IDictionary<string, string>? environment, params string[] args)
    {
        var (code, log) = VirtualDisplay.Run(script, args, limit, environment: environment);
        Assert.True(code == 0, $"rehearsal.sh {string.Join(' ', args)}: {log}");
        return log;
    }

    /// <summary>Everything down and every host removed, whatever state the run left it in.</summary>
    public void Dispose()
    {
        try
        {
            var info = new ProcessStartInfo(script) { ArgumentList = { "down", Dir }, RedirectStandardOutput = true, RedirectStandardError = true };
            using var down = Process.Start(info)!;
            down.WaitForExit(TimeSpan.FromMinutes(1));
        }
        finally
        {
            try { Directory.Delete(Dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tavizo.slnx"))) return d.FullName;
        throw new InvalidOperationException($"no Tavizo.slnx above {AppContext.BaseDirectory}");
    }
}
