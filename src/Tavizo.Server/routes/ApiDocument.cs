using Microsoft.AspNetCore.OpenApi;

namespace Tavizo.Server.Routes;

/// <summary>The OpenAPI description of the game's API, served at <see cref="Route"/> (the pages and
/// the health probes are not part of it). A copy is checked in beside the tests, so that a change of
/// the API shows in review.</summary>
internal static class ApiDocument
{
    public const string Name = "v1";
    public const string Route = "/openapi/{documentName}.json";
    public const string Path = "/openapi/v1.json";

    public static void Configure(OpenApiOptions options) => options.AddDocumentTransformer((document, _, _) =>
    {
        document.Info.Title = "Tavizo game API";
        document.Info.Description = "The routes of the game's online backend. A refusal answers {\"error\": reason}; "
            + "the routes that need a sign-in take the access token as Authorization: Bearer TOKEN.";
        return Task.CompletedTask;
    });
}
