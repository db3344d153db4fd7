using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tavizo.Tests.Server;

/// <summary>The OpenAPI description the server serves: it names every route the game's client calls
/// with the bodies it sends and gets, and it is the copy checked in beside this test, so that a change
/// of the API shows in review.</summary>
public sealed class ApiDocumentTests : IAsyncLifetime
{
    private readonly ServerFixture server = new();

    public Task InitializeAsync() => server.Start();

    public Task DisposeAsync() => server.DisposeAsync().AsTask();

    private async Task<JsonObject> Served()
    {
        using var response = await server.Raw.GetAsync("openapi/v1.json");
        Assert.Equal(200, (int)response.StatusCode);
        var document = JsonNode.Parse(await response.Content.ReadAsStringAsync())!.AsObject();
        // Where it was fetched from is no part of the API.
        document.Remove("servers");
        return document;
    }

    /// <summary>Each route with its request body's schema (null: none) and its answer's, and whether it needs a sign-in.</summary>
    public static TheoryData<string, string, string?, string?, bool> Routes => new()
    {
        { "post", "/v1/auth/sign-up", "Credentials", "SignedAnswer", false },
        { "post", "/v1/auth/sign-in", "Credentials", "SignedAnswer", false },
        { "post", "/v1/auth/sign-in/credential", "CredentialSignIn", "SignedAnswer", false },
        { "post", "/v1/auth/refresh", "RefreshRequest", "SignedAnswer", false },
        { "post", "/v1/auth/reset/request", "ResetRequest", null, false },
        { "post", "/v1/auth/reset/confirm", "ResetConfirmation", null, false },
        { "post", "/v1/auth/sign-out", null, null, true },
        { "post", "/v1/tree/read", "TreeRead", "TreeValue", true },
        { "post", "/v1/tree/write", "TreeWrite", null, true },
        { "get", "/v1/config", null, "RemoteConfig", false },
        { "get", "/v1/storage/{path}", null, null, true },
        { "post", "/v1/installations", "InstallationRequest", "Installation", true },
        { "get", "/v1/account/export", null, "AccountExport", true },
        { "post", "/v1/account/delete", "DeletionProof", null, true },
        { "post", "/v1/runs/{board}/tickets", null, "RunTicketAnswer", true },
        { "post", "/v1/runs/{board}", null, "RunAccepted", true },
        { "get", "/v1/runs/{board}/{player}", null, null, true },
        { "get", "/v1/runs/{board}/kept/{tag}", null, null, false },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task Every_route_of_the_game_is_described_with_its_bodies(string method, string path, string? request, string? answer, bool signedIn)
    {
        var document = await Served();
        var operation = document["paths"]?[path]?[method];
        Assert.True(operation != null, $"{method} {path} is not in the document");
        string? Ref(JsonNode? schema) => schema?["$ref"]?.GetValue<string>().Split('/')[^1];
        Assert.Equal(request, Ref(operation["requestBody"]?["content"]?["application/json"]?["schema"]));
        var responses = operation["responses"]!.AsObject();
        if (answer != null) Assert.Equal(answer, Ref(responses["200"]?["content"]?["application/json"]?["schema"]));
        // Its refusals carry the error body, and a route of a signed-in player says so and how.
        Assert.Contains(responses, r => !r.Key.StartsWith('2') && Ref(r.Value?["content"]?["application/json"]?["schema"]) == "ApiError");
        Assert.Equal(signedIn, responses.ContainsKey("401") && operation["security"]?[0]?["accessToken"] != null);
    }

    [Fact]
    public async Task The_answers_schemas_name_the_fields_the_game_reads()
    {
        var schemas = (await Served())["components"]!["schemas"]!;
        string[] Fields(string name) => schemas[name]!["properties"]!.AsObject().Select(p => p.Key).ToArray();
        Assert.Equal(["user", "accessToken", "expiresIn", "refreshToken", "checksRuns"], Fields("SignedAnswer"));
        Assert.Equal(["id", "name", "email", "photo"], Fields("SignedUser"));
        Assert.Equal(["error"], Fields("ApiError"));
        Assert.Equal(["path", "value"], Fields("TreeWrite"));
        Assert.Contains("value", schemas["TreeWrite"]!["required"]!.AsArray().Select(n => n!.GetValue<string>()));
        // The pages are for people, not the game.
        Assert.DoesNotContain((await Served())["paths"]!.AsObject(), p => p.Key.StartsWith("/reset-password", StringComparison.Ordinal) || p.Key.StartsWith("/boards", StringComparison.Ordinal));
    }

    /// <summary>With TAVIZO_WRITE_OPENAPI set the served document is written over the checked-in copy first.</summary>
    [Fact]
    public async Task The_served_document_is_the_checked_in_copy()
    {
        string copy = Path.Combine(Desktop.PublishedBuildTests.RepositoryRoot(), "tests", "Tavizo.Tests", "server", "openapi-v1.json");
        string served = (await Served()).ToJsonString(new JsonSerializerOptions { WriteIndented = true }).ReplaceLineEndings("\n") + "\n";
        if (Environment.GetEnvironmentVariable("TAVIZO_WRITE_OPENAPI") is { Length: > 0 }) await File.WriteAllTextAsync(copy, served);
        const string refresh = "if the change of the API is meant, write it afresh: TAVIZO_WRITE_OPENAPI=1 dotnet test tests/Tavizo.Tests --filter ApiDocumentTests";
        Assert.True(File.Exists(copy), $"{copy} is missing; {refresh}");
        Assert.True(served == (await File.ReadAllTextAsync(copy)).ReplaceLineEndings("\n"), $"the server's API is no longer {copy}; {refresh}");
    }
}
