using System.Collections.Specialized;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The address the identity provider sends the player's browser back to: an HTTP listener on
/// 127.0.0.1 at a free port, for one sign-in. It answers the browser with a small page and hands the
/// query of the redirect to the sign-in. Disposing it closes the port.
/// </summary>
public sealed class LoopbackRedirectListener : IDisposable
{
    public const string CallbackPath = "/signin";

    private readonly HttpListener listener;

    private LoopbackRedirectListener(HttpListener listener, int port)
    {
        this.listener = listener;
        Port = port;
        RedirectUri = $"http://127.0.0.1:{port}{CallbackPath}";
    }

    public int Port { get; }

    /// <summary>The redirect address to send to the provider (RFC 8252 loopback form: any port).</summary>
    public string RedirectUri { get; }

    /// <summary>Opens the listener on a port that the system has just called free; another program
    /// may take it in between, so a few ports are tried.</summary>
    public static LoopbackRedirectListener Start()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreeLoopbackPort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return new LoopbackRedirectListener(listener, port);
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
    }

    internal static int FreeLoopbackPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        try { return ((IPEndPoint)probe.LocalEndpoint).Port; }
        finally { probe.Stop(); }
    }

    /// <summary>
    /// Waits for the browser's request to the callback path and returns its query; the browser is
    /// answered by <paramref name="answer"/>, which says from the query whether the sign-in went
    /// through. Other requests (a browser asks for its page icon) get 404 and the wait goes on.
    /// </summary>
    public async Task<NameValueCollection> WaitForRedirectAsync(Func<NameValueCollection, bool> answer, CancellationToken cancel)
    {
        while (true)
        {
            var next = listener.GetContextAsync();
            HttpListenerContext context;
            try
            {
                context = await next.WaitAsync(cancel).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Closing the listener ends the pending accept; its fault is expected and not news.
                _ = next.ContinueWith(t => _ = t.Exception, TaskScheduler.Default);
                throw;
            }
            using var response = context.Response;
            if (!IPAddress.IsLoopback(context.Request.RemoteEndPoint.Address)
                || context.Request.HttpMethod != "GET"
                || context.Request.Url?.AbsolutePath != CallbackPath)
            {
                response.StatusCode = 404;
                continue;
            }
            var query = context.Request.QueryString;
            bool signedIn = answer(query);
            Page(response, signedIn, context.Request.Headers["Accept-Language"]);
            return query;
        }
    }

    private static void Page(HttpListenerResponse response, bool signedIn, string? acceptLanguage)
    {
        byte[] body = Encoding.UTF8.GetBytes(RedirectPage.Html(signedIn, acceptLanguage));
        response.StatusCode = 200;
        response.ContentType = "text/html; charset=utf-8";
        response.Headers["Cache-Control"] = "no-store";
        response.ContentLength64 = body.Length;
        response.OutputStream.Write(body);
    }

    public void Dispose() => listener.Close();
}
