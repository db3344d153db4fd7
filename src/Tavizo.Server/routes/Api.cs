using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Server.Rules;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>What every JSON route shares: the shape of an error, the answers to a body that is not
/// the route's and to a request without a valid token, and a sign-in's answer.</summary>
internal static class Api
{
    public const string NotTheObject = "The request is not the JSON object this route takes.";
    public const string BrokenText = "The request holds a text that is not well-formed (a lone surrogate).";

    public static JsonHttpResult<ApiError> Error(int status, string message) => TypedResults.Json(new ApiError(message), statusCode: status);

    public static BadRequest<ApiError> Refused(string message) => TypedResults.BadRequest(new ApiError(message));

    public static BadRequest<ApiError> BadBody() => Refused(NotTheObject);

    public static JsonHttpResult<ApiError> Unauthorized(HttpContext http)
    {
        http.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, "Sign in first: the access token is missing, expired or no longer valid.");
    }

    /// <summary>The answer of a sign-in or a refresh: the user, its photo as this server's storage
    /// address as the request reached it (never the address it was copied from), and the tokens.</summary>
    public static Ok<SignedAnswer> Signed(HttpContext http, Backend.Accounts.AccountRecord account, TokenPair pair) => TypedResults.Ok(new SignedAnswer(
        new SignedUser(account.Id, account.DisplayName, account.Email, AccountPhotos.AddressOf(http.Request, account.Id, account.PhotoUrl)),
        pair.AccessToken, pair.ExpiresIn, pair.RefreshToken, http.RequestServices.GetRequiredService<ServerBackend>().Options.CheckRuns));

    /// <summary>The keys of a tree path as given, or null for a path missing, too deep or holding a null.</summary>
    public static string[]? Keys(string?[]? path) =>
        path is { Length: <= Backend.Tree.TreePath.MaxDepth } && Array.TrueForAll(path, k => k != null) ? path.Select(k => k!).ToArray() : null;

    /// <summary>Says in the API's description which refusals the routes may answer, each with an <see cref="ApiError"/>.</summary>
    public static TBuilder Refuses<TBuilder>(this TBuilder routes, params int[] statuses) where TBuilder : IEndpointConventionBuilder =>
        routes.WithMetadata(statuses.Select(s => (object)new ProducesResponseTypeMetadata(s, typeof(ApiError), ["application/json"])).ToArray());

    /// <summary>An endpoint filter: a request that finds the password-hash queue full is answered 503
    /// with Retry-After, so that the game tries again in a moment.</summary>
    public static async ValueTask<object?> AnswerBusy(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        try { return await next(context).ConfigureAwait(false); }
        catch (Hashing.HashPoolFullException)
        {
            context.HttpContext.Response.Headers.RetryAfter = "1";
            return Error(StatusCodes.Status503ServiceUnavailable, "The server is busy with other sign-ins; try again in a moment.");
        }
    }
}
