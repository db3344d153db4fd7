/*
 * Downloads a picture from a test issuer through HttpWebImageClient and checks how each pending
 * operation ends. A test sets the issuer's picture, reply form or status first, then waits for the
 * download through AccountSignInTests.Ended, while the cases with a bad address read the status
 * without waiting.
 */
using System.Globalization;
using Tavizo.Backend.Web;
using Tavizo.Platform;

namespace Tavizo.Tests.Identity;

public class WebImageClientTests : IDisposable
{
    private readonly TestOpenIdIssuer server = new();
    private readonly HttpWebImageClient client = new(new HttpClient(), TimeSpan.FromSeconds(10));

    public void Dispose() => server.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_picture_comes_whole_within_the_limit_and_not_at_all_over_it(bool chunked)
    {
        // A chunked reply declares no length up front, so the limit must also hold on the bytes as
        // they are read.
        server.PictureChunked = chunked;
        server.Picture = new byte[5000];
        Random.Shared.NextBytes(server.Picture);

        // The limit is inclusive: 5000 bytes pass a limit of 5000 and fail one of 4999.
        var fits = await AccountSignInTests.Ended(client.GetBytes(server.PictureUrl, 5000));
        var over = await AccountSignInTests.Ended(client.GetBytes(server.PictureUrl, 4999));

        Assert.Equal(server.Picture, fits.Bytes);
        Assert.Equal(PendingOperation.Failed, over.Status);
        Assert.Null(over.Bytes);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task An_error_status_fails_the_download(int status)
    {
        server.PictureStatus = status;

        var op = await AccountSignInTests.Ended(client.GetBytes(server.PictureUrl, 1 << 20));

        Assert.Equal(PendingOperation.Failed, op.Status);
        Assert.Contains(status.ToString(CultureInfo.InvariantCulture), op.Error);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/picture.png")]
    [InlineData("picture.png")]
    [InlineData("")]
    public void An_address_that_is_not_http_fails_at_once(string url)
    {
        Assert.Equal(PendingOperation.Failed, client.GetBytes(url, 1 << 20).Status);
    }
}
