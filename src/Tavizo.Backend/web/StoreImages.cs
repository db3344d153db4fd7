using Tavizo.Backend.Accounts;
using Tavizo.Platform;

namespace Tavizo.Backend.Web;

/// <summary>
/// The embedded backend's pictures: the account photos it keeps in its store, named
/// <c>tavizo-store:AccountPhotos/ACCOUNT/HASH</c>. Any other address, though another player wrote it
/// on a board, is refused without a request, so that no game fetches what a player set.
/// </summary>
public sealed class StoreImages : IWebImageClient
{
    public const string Scheme = "tavizo-store:";

    private readonly PhotoCopies photos;

    internal StoreImages(PhotoCopies photos) => this.photos = photos;

    public SerialQueue Queue { get; } = new();

    /// <summary>The address a game is given for the account's kept photo; empty for none.</summary>
    public static string AddressOf(AccountRecord account) =>
        account.PhotoUrl.Length == 0 ? "" : Scheme + PhotoCopies.PathOf(account.Id, account.PhotoUrl);

    public PendingOperation GetBytes(string url, long maxBytes)
    {
        string path = url.StartsWith(Scheme, StringComparison.Ordinal) ? url[Scheme.Length..] : "";
        var names = path.Split('/');
        if (names is not [PhotoCopies.Folder, { Length: > 0 }, { Length: 32 } hash] || !hash.All(char.IsAsciiHexDigitLower) || names[1].Any(ch => !char.IsAsciiLetterOrDigit(ch)))
            return PendingOperation.FailedWith("the picture is not one this backend keeps; it is not fetched");
        var op = new PendingOperation();
        Queue.Post(() =>
        {
            byte[]? bytes;
            try { bytes = photos.ReadAsync(path).GetAwaiter().GetResult(); }
            catch (Exception e)
            {
                op.Fail($"the picture could not be read ({BackendFault.Describe(e)})");
                return;
            }
            if (bytes == null || bytes.Length > maxBytes) op.Fail("there is no such picture");
            else op.Complete(bytes);
        });
        return op;
    }
}
