using Tavizo.Backend.Accounts;

namespace Tavizo.Server.Rules;

/// <summary>
/// How the server names the account photos it keeps (see <see cref="PhotoCopies"/>): players are
/// only ever given the copy's address on this server, and boards take no other, so that no game
/// fetches an address a player wrote.
/// </summary>
internal static class AccountPhotos
{
    public const string Folder = PhotoCopies.Folder;
    public const long MaxBytes = PhotoCopies.MaxBytes;

    public static string PathOf(string accountId, string source) => PhotoCopies.PathOf(accountId, source);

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
}
