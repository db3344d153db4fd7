using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Security.Cryptography.X509Certificates;

namespace Tavizo.Tests.Server;

/// <summary>
/// The test's own HTTP client on a host of a rehearsal: its sockets are made by a thread of their own
/// that has entered that host's network namespace (a socket stays in the namespace it was made in), so
/// the rest of the test process stays where it is. Host names are the rehearsal's, given here.
/// </summary>
internal sealed class NamespaceSockets : IDisposable
{
    private const int CloneNewNet = 0x40000000;
    private readonly BlockingCollection<TaskCompletionSource<Socket>> asks = new();
    private readonly Thread maker;
    private readonly IReadOnlyDictionary<string, IPAddress> names;

    [DllImport("libc", SetLastError = true)]
    private static extern int setns(int fd, int nstype);

    public NamespaceSockets(string netns, IReadOnlyDictionary<string, IPAddress> names)
    {
        this.names = names;
        var entered = new TaskCompletionSource();
        maker = new Thread(() =>
        {
            using (var handle = File.OpenHandle(Path.Join("/var/run/netns", netns)))
                if (setns((int)handle.DangerousGetHandle(), CloneNewNet) != 0)
                {
                    entered.SetException(new IOException($"setns into {netns} failed: errno {Marshal.GetLastPInvokeError()}"));
                    return;
                }
            entered.SetResult();
            foreach (var ask in asks.GetConsumingEnumerable())
                try { ask.SetResult(new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true }); }
                catch (SocketException e) { ask.SetException(e); }
        }) { IsBackground = true, Name = "sockets in " + netns };
        maker.Start();
        entered.Task.Wait();
    }

    /// <summary>A client whose https trusts <paramref name="authority"/> alone, names and dates checked as ever.</summary>
    public HttpClient Client(X509Certificate2 authority)
    {
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, cancel) =>
            {
                var ask = new TaskCompletionSource<Socket>(TaskCreationOptions.RunContinuationsAsynchronously);
                asks.Add(ask, cancel);
                var socket = await ask.Task;
                try
                {
                    var host = context.DnsEndPoint.Host;
                    await socket.ConnectAsync(names.TryGetValue(host, out var a) ? a : IPAddress.Parse(host), context.DnsEndPoint.Port, cancel);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
            SslOptions = new SslClientAuthenticationOptions
            {
                CertificateChainPolicy = new X509ChainPolicy
                {
                    TrustMode = X509ChainTrustMode.CustomRootTrust,
                    CustomTrustStore = { authority },
                    RevocationMode = X509RevocationMode.NoCheck,
                },
            },
            PooledConnectionLifetime = TimeSpan.FromSeconds(5),
        };
        return new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
    }

    public void Dispose() => asks.CompleteAdding();
}
