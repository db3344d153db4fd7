using Tavizo.Platform;

namespace Tavizo.Backend.Web;

/// <summary>
/// Downloads pictures from web addresses (account photos) over HTTP. The address comes from an
/// identity provider's token, so only http and https are fetched, the whole download has a time
/// limit, and the body is read a piece at a time and given up as soon as it passes the limit, whatever
/// its Content-Length said.
/// </summary>
public sealed class HttpWebImageClient : IWebImageClient, IBackgroundCalls
{
    private readonly CallsInFlight calls = new();
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    private readonly Func<HttpClient> http;
    private readonly TimeSpan timeout;

    public HttpWebImageClient(HttpClient http, TimeSpan timeout) : this(() => http, timeout)
    {
    }

    /// <param name="http">The HTTP client, asked for at the first download.</param>
    public HttpWebImageClient(Func<HttpClient> http, TimeSpan timeout)
    {
        this.http = http;
        this.timeout = timeout;
    }

    public PendingOperation GetBytes(string url, long maxBytes)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return PendingOperation.FailedWith("the picture's address is not an http or https address");
        if (maxBytes <= 0) return PendingOperation.FailedWith("no picture size is allowed");
        var op = new PendingOperation();
        calls.Run(async () =>
        {
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                op.Complete(await DownloadAsync(http(), uri, maxBytes, cancel.Token).ConfigureAwait(false));
            }
            catch (OperationCanceledException) when (cancel.IsCancellationRequested)
            {
                op.Fail($"the picture did not arrive within {timeout.TotalSeconds:0} seconds");
            }
            catch (Exception e)
            {
                // The game polls this operation: whatever went wrong must end it, not the thread.
                op.Fail(e.Message);
            }
        });
        return op;
    }

    /// <summary>Blocks until every download started so far has ended (a headless run waits for it).</summary>
    public void WaitIdle() => calls.WaitIdle();

    /// <summary>The picture's bytes; throws for an error status or a body over <paramref name="maxBytes"/>.</summary>
    public static async Task<byte[]> DownloadAsync(HttpClient http, Uri uri, long maxBytes, CancellationToken cancel)
    {
        using var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"the picture's server answered {(int)response.StatusCode}");
        if (response.Content.Headers.ContentLength > maxBytes)
            throw new InvalidDataException($"the picture is {response.Content.Headers.ContentLength} bytes, over {maxBytes}");
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + read > maxBytes)
                throw new InvalidDataException($"the picture is over {maxBytes} bytes");
            kept.Write(buffer, 0, read);
        }
        return kept.ToArray();
    }
}
