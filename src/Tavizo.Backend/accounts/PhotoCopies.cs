using System.Security.Cryptography;
using System.Text;
using Tavizo.Backend.Store;

namespace Tavizo.Backend.Accounts;

/// <summary>
/// The account photos, kept in the store's own storage: the picture an outside sign-in names is
/// fetched once, checked (a PNG or JPEG of at most <see cref="MaxBytes"/>) and stored under
/// <c>AccountPhotos/ACCOUNT/HASH</c>, the hash that of the address it came from, so that a new picture
/// at the provider is fetched once again and the old copy dropped. Games are only ever given the
/// copy's address, so that no game fetches an address a player could have written.
/// </summary>
public sealed class PhotoCopies(IStore store, Func<HttpClient> http, Action<string>? report)
{
    public const string Folder = AccountErasure.Photos;
    /// <summary>As the game takes an account photo.</summary>
    public const long MaxBytes = Platform.AccountPhoto.MaxBytes;
    public static readonly TimeSpan FetchTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The storage path of the account's copy of the picture at <paramref name="source"/>.</summary>
    public static string PathOf(string accountId, string source) =>
        $"{Folder}/{accountId}/{Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(source)))[..32]}";

    public static bool IsPicture(ReadOnlySpan<byte> b) =>
        b.StartsWith(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }) || b.StartsWith(new byte[] { 0xFF, 0xD8, 0xFF });

    /// <summary>
    /// Makes sure the account holds its copy of the picture at <paramref name="source"/> (fetching it
    /// when it does not yet); false when there is no picture to keep, which also drops every earlier
    /// copy and forgets the source, so that the next sign-in tries again.
    /// </summary>
    public async Task<bool> KeepAsync(AccountRecord account, CancellationToken cancel)
    {
        string source = account.PhotoUrl, folder = $"{Folder}/{account.Id}/";
        if (source.Length > 0)
        {
            string path = PathOf(account.Id, source);
            if (await store.RunAsync(c => StorageRows.ExistsAsync(c, path), cancel).ConfigureAwait(false)) return true;
            byte[]? bytes = null;
            try { bytes = await FetchAsync(source, cancel).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or InvalidDataException or IOException)
            {
                report?.Invoke($"the account photo of {account.Id} could not be fetched ({e.GetType().Name}: {e.Message})");
            }
            if (bytes != null && IsPicture(bytes))
            {
                await store.RunAsync(async c =>
                {
                    await using var t = await c.BeginTransactionAsync(cancel).ConfigureAwait(false);
                    await StorageRows.DeleteUnderAsync(c, t, folder).ConfigureAwait(false);
                    await StorageRows.PutAsync(c, t, path, bytes).ConfigureAwait(false);
                    await t.CommitAsync(cancel).ConfigureAwait(false);
                    return 0;
                }, cancel).ConfigureAwait(false);
                return true;
            }
            if (bytes != null) report?.Invoke($"the account photo of {account.Id} is not a PNG or JPEG picture; it is not kept");
        }
        await store.RunAsync(async c =>
        {
            await StorageRows.DeleteUnderAsync(c, null, folder).ConfigureAwait(false);
            if (source.Length > 0) await AccountRows.SetProfileAsync(c, account.Id, account.Email, account.DisplayName, "").ConfigureAwait(false);
            return 0;
        }, cancel).ConfigureAwait(false);
        return false;
    }

    /// <summary>The copy's bytes, by its storage path; null when there is none.</summary>
    public async Task<byte[]?> ReadAsync(string path) =>
        (await store.RunAsync(c => StorageRows.GetAsync(c, path, MaxBytes)).ConfigureAwait(false))?.Bytes;

    private async Task<byte[]?> FetchAsync(string source, CancellationToken cancel)
    {
        if (!Uri.TryCreate(source, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)) return null;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(FetchTimeout);
        return await Web.HttpWebImageClient.DownloadAsync(http(), uri, MaxBytes, timeout.Token).ConfigureAwait(false);
    }
}
