using Tavizo.Server.Rules;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>A sign-in's answer, made when it is sent, since the photo's address is that of the
/// server as the request reached it.</summary>
internal sealed class SignedAnswer(Backend.Accounts.AccountRecord account, TokenPair pair) : IResult
{
    public Task ExecuteAsync(HttpContext http) => Results.Json(new
    {
        user = new { id = account.Id, name = account.DisplayName, email = account.Email, photo = AccountPhotos.AddressOf(http.Request, account.Id, account.PhotoUrl) },
        accessToken = pair.AccessToken,
        expiresIn = pair.ExpiresIn,
        refreshToken = pair.RefreshToken,
    }).ExecuteAsync(http);
}
