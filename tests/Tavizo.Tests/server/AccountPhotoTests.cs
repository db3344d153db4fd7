/*
 * Checks the path of an outside account's photo from a test identity provider, through the
 * server's storage, to the boards and the game's picture loader. Each test signs in with a token
 * minted by the provider, which also serves the picture and counts the requests for it. The count
 * shows when the provider was asked, and the address given to the user shows whether a copy was
 * kept.
 */
using Tavizo.Backend.Http;
using Tavizo.Platform;
using Tavizo.Server.Rules;
using Tavizo.Tests.Identity;
using static Tavizo.Tests.Server.ServerFixture;

namespace Tavizo.Tests.Server;

/// <summary>An outside account's photo is copied once into the server's storage; players are given,
/// and boards take, only that address; the game fetches pictures from its own server alone.</summary>
public sealed class AccountPhotoTests : IAsyncLifetime
{
    /// <summary>
    /// Starts with the PNG signature but is no complete image. The first test sees it kept and
    /// served byte for byte.
    /// </summary>
    private static readonly byte[] Png = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, 1, 2, 3];

    private readonly TestOpenIdIssuer issuer = new() { Picture = Png };
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.StartWith(issuer);

    public async Task DisposeAsync()
    {
        // The server stops first, because it is the side that calls the issuer.
        await server.DisposeAsync();
        issuer.Dispose();
    }

    /// <summary>
    /// Makes a new client each time but signs in to the same account, so a second call is a later
    /// sign-in of the same player. The same nonce goes into the token and the credential.
    /// </summary>
    private (HttpBackend Client, BackendUser User) SignIn()
    {
        var client = server.Client();
        var op = Done(client, client.Auth.SignInWithCredential(new AccountCredential(issuer.MintIdToken("n-1"), "n-1", false)));
        Assert.True(op.Status == PendingOperation.Done, op.Error);
        return (client, op.Value!);
    }

    [Fact]
    public void The_photo_is_copied_once_and_given_as_the_servers_own_address()
    {
        var (client, user) = SignIn();
        Assert.StartsWith($"{server.Host!.Address}v1/storage/{AccountPhotos.Folder}/{user.UserId}/", user.PhotoUrl);
        var picture = Done(client, client.Images.GetBytes(user.PhotoUrl, 1 << 20));
        Assert.Equal(Png, picture.Bytes);

        // The next sign-in finds the copy: the provider is not asked again.
        var (_, again) = SignIn();
        Assert.Equal(user.PhotoUrl, again.PhotoUrl);
        Assert.Equal(1, issuer.PictureRequests);

        // A board takes that address and no other: not the provider's, not another account's copy.
        // (An entry shows on the board once it has a score.)
        Reference(client, "LeaderBoards", "Survival", user.UserId, "Score").SetValue("12");
        var avatar = Reference(client, "LeaderBoards", "Survival", user.UserId, "AvatarURL");
        // The only acceptable address comes last, so the final read alone would not show an
        // earlier one wrongly taken. The count of three problems does, one for each refused
        // address.
        foreach (var url in new[] { issuer.PictureUrl, user.PhotoUrl.Replace(user.UserId, "someone-else"), user.PhotoUrl + "?x=1", user.PhotoUrl })
            avatar.SetValue(url);
        client.WaitIdle();
        Assert.Equal(user.PhotoUrl, Read(client, "LeaderBoards", "Survival", user.UserId, "AvatarURL"));
        Assert.Equal(3, server.Problems.Count(p => p.Contains("your own account photo")));
    }

    /// <summary>
    /// A bad photo must not stop the sign-in: SignIn still requires success, and the account just
    /// has an empty photo address.
    /// </summary>
    [Theory]
    [InlineData("not a picture", 200)]
    [InlineData("too large", 200)]
    [InlineData("missing", 404)]
    public void A_photo_that_is_not_a_kept_picture_leaves_the_account_without_one(string what, int status)
    {
        issuer.PictureStatus = status;
        // Each case fails for one reason. The oversized picture has a valid start and exceeds
        // MaxBytes by the length of Png, and the missing one is a good picture sent with status
        // 404.
        issuer.Picture = what switch
        {
            "not a picture" => "<svg onload=alert(1)>"u8.ToArray(),
            "too large" => Png.Concat(new byte[AccountPhotos.MaxBytes]).ToArray(),
            _ => Png,
        };
        var (_, user) = SignIn();
        Assert.Equal("", user.PhotoUrl);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Join(server.DataDir, Tavizo.Backend.Store.StoreFile.DefaultFileName)}");
        c.Open();
        using var count = c.CreateCommand();
        // An empty address could hide a file that was stored anyway, so the storage table is
        // counted too.
        count.CommandText = "SELECT COUNT(*) FROM storage_files WHERE path LIKE 'AccountPhotos/%'";
        Assert.Equal(0L, (long)count.ExecuteScalar()!);
    }

    [Fact]
    public void The_game_fetches_pictures_from_its_own_servers_storage_only()
    {
        var (client, user) = SignIn();
        var served = user.PhotoUrl;
        // Has the form of a storage address on this server. It is only passed to RouteOf at the
        // end, to show that the refusals do not come from turning everything away.
        var other = new Uri(server.Host!.Address, "/v1/storage/x").ToString();
        // Same server, other routes or hosts or schemes: refused without a request.
        foreach (var url in new[] { issuer.PictureUrl, served.Replace("127.0.0.1", "localhost"), served.Replace("http:", "https:"),
            new Uri(server.Host!.Address, "/v1/config").ToString(), served + "?a", served.Replace("/v1/storage/", "/v1/storage/../config/"), "file:///etc/passwd" })
        {
            // The address with ".." contains the storage path as text but resolves to one under
            // /v1/config/, so comparing the start of the raw text would let it through.
            var op = Done(client, client.Images.GetBytes(url, 1 << 20));
            Assert.Equal(PendingOperation.Failed, op.Status);
        }
        // The one request is the server's own copy at sign-in; the client's attempt on the
        // provider's address added none.
        Assert.Equal(1, issuer.PictureRequests);
        Assert.NotNull(client.Images.RouteOf(other));
    }
}
