using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tavizo.Backend.Identity;

/// <summary>
/// The address the identity provider sends the player's browser back to: an HTTP listener on
/// 127.0.0.1 at a free port, for one sign-in. It hands the query of the redirect to the sign-in and
/// answers the browser with a small page once the sign-in knows its outcome. Disposing it closes the port.
/// </summary>
public sealed class LoopbackRedirectListener : IDisposable
{
    public const string CallbackPath = "/signin";

    private readonly HttpListener listener;
    private HttpListenerContext? held;

    private LoopbackRedirectListener(HttpListener listener, int port)
    {
        this.listener = listener;
        Port = port;
        RedirectUri = $"http://127.0.0.1:{port}{CallbackPath}";
    }

    public int Port { get; }

    /// <summary>The game's language id (1 English, 2 Chinese, 3 Japanese) for the page; 0 leaves it
    /// to the browser's preference.</summary>
    public int PageLanguage { get; init; }

    /// <summary>The redirect address to send to the provider (RFC 8252 loopback form: any port).</summary>
    public string RedirectUri { get; }

    /// <summary>Opens the listener on a port that the system has just called free; another program
    /// may take it in between, so a few ports are tried.</summary>
    public static LoopbackRedirectListener Start(int pageLanguage = 0)
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreeLoopbackPort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                return new LoopbackRedirectListener(listener, port) { PageLanguage = pageLanguage };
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
    /// Waits for the browser's request to the callback path and returns its address, query and all. The browser's
    /// request is held open, its page unanswered, until <see cref="Answer"/> says whether the sign-in
    /// went through (after the code exchange and every check of the tokens), so that the page never
    /// says more than the game knows; disposing the listener first answers that it did not. Other
    /// requests (a browser asks for its page icon) get 404 and the wait goes on.
    /// </summary>
    public async Task<string> WaitForRedirectAsync(CancellationToken cancel)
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
            if (!IPAddress.IsLoopback(context.Request.RemoteEndPoint.Address)
                || context.Request.HttpMethod != "GET"
                || context.Request.Url?.AbsolutePath != CallbackPath)
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                continue;
            }
            Answer(false); // one request is held at a time: any earlier one hears that it did not go through
            held = context;
            return context.Request.Url!.AbsoluteUri;
        }
    }

    /// <summary>Answers the held request of the browser with the page of the outcome; once.</summary>
    public void Answer(bool signedIn)
    {
        if (Interlocked.Exchange(ref held, null) is not { } context) return;
        try
        {
            byte[] body = Encoding.UTF8.GetBytes(RedirectPage.Html(signedIn, context.Request.Headers["Accept-Language"], PageLanguage));
            var response = context.Response;
            response.StatusCode = 200;
            response.ContentType = "text/html; charset=utf-8";
            response.Headers["Cache-Control"] = "no-store";
            response.ContentLength64 = body.Length;
            response.OutputStream.Write(body);
            response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The player closed the page meanwhile: there is no one to tell.
            context.Response.Abort();
        }
    }

    public void Dispose()
    {
        Answer(false);
        listener.Close();
    }
}
