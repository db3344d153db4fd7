using System.Security.Cryptography;
using System.Text;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Rules;

/// <summary>
/// The account photos, kept in the server's own storage: the picture an outside sign-in names is
/// fetched once by the server, checked (a PNG or JPEG, at most <see cref="MaxBytes"/>) and stored
/// under <c>AccountPhotos/ACCOUNT/HASH</c>, the hash that of the address it came from, so that a new
/// picture at the provider is fetched once again and the old copy dropped. Players are only ever
/// given that storage address, and boards take no other: no game fetches an address a player wrote.
/// </summary>
internal sealed class AccountPhotos(IStore store, Func<HttpClient> http, Action<string> report)
{
    public const string Folder = "AccountPhotos";
    /// <summary>As the game takes an account photo.</summary>
    public const long MaxBytes = Services.VornAuth.MaxPhotoBytes;
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The storage path of the account's copy of the picture at <paramref name="source"/>.</summary>
    public static string PathOf(string accountId, string source) =>
        $"{Folder}/{accountId}/{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(source)))[..32]}";

    /// <summary>The address a player is given for the account's photo, on the server the request came
    /// to; empty when the account has none.</summary>
    public static string AddressOf(HttpRequest request, string accountId, string source) =>
        source.Length == 0 ? "" : $"{request.Scheme}://{request.Host}{request.PathBase}/v1/storage/{PathOf(accountId, source)}";

    /// <summary>Whether a board's photo address is one of the writer's own copies, on whatever host
    /// (the game reaches its server by the address the player set, a balancer's perhaps).</summary>
    public static bool IsOwnCopy(string address, string accountId)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttps && u.Scheme != Uri.UriSchemeHttp)
            || u.Query.Length != 0 || u.Fragment.Length != 0 || u.UserInfo.Length != 0)
            return false;
        string name = u.Segments[^1];
        return name.Length == 32 && name.All(char.IsAsciiHexDigitLower)
            && u.AbsolutePath.EndsWith($"/v1/storage/{Folder}/{accountId}/{name}", StringComparison.Ordinal);
    }

    /// <summary>Makes sure the account holds its copy of the picture at <paramref name="source"/>
    /// (fetching it when it does not yet); false when there is no picture to keep, which also drops
    /// every earlier copy.</summary>
    public async Task<bool> KeepAsync(string accountId, string source, CancellationToken cancel)
    {
        string folder = $"{Folder}/{accountId}/";
        if (source.Length == 0)
        {
            store.Run(c => StorageRows.DeleteUnder(c, null, folder));
            return false;
        }
        string path = PathOf(accountId, source);
        if (store.Run(c => StorageRows.Exists(c, path))) return true;
        byte[]? bytes;
        try { bytes = await FetchAsync(source, cancel).ConfigureAwait(false); }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidDataException or IOException)
        {
            report($"the account photo of {accountId} could not be fetched ({e.GetType().Name}: {e.Message})");
            bytes = null;
        }
        if (bytes == null) return false;
        if (!IsPicture(bytes))
        {
            report($"the account photo of {accountId} is not a PNG or JPEG picture; it is not kept");
            return false;
        }
        store.Run(c =>
        {
            StorageRows.DeleteUnder(c, null, folder);
            StorageRows.Put(c, path, bytes);
        });
        return true;
    }

    public static bool IsPicture(ReadOnlySpan<byte> b) =>
        b.StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }) || b.StartsWith(new byte[] { 0xFF, 0xD8, 0xFF });

    private async Task<byte[]?> FetchAsync(string source, CancellationToken cancel)
    {
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return null;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(FetchTimeout);
        return await Backend.Web.HttpWebImageClient.DownloadAsync(http(), uri, MaxBytes, timeout.Token).ConfigureAwait(false);
    }
}
