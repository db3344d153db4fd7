using System.Text.Json;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Server.Rules;

namespace Tavizo.Server.Routes;

/// <summary>
/// Reads and writes of the tree by path, the path given as its list of keys (so no key needs escaping
/// in a URL): <c>{"path": ["GameUsers", ID, "PlayerName"], "value": "text"}</c>, a null value removing.
/// </summary>
internal static class TreeRoutes
{
    public static void Map(WebApplication app, ServerBackend b)
    {
        app.MapPost("/v1/tree/read", (Func<HttpContext, Task<IResult>>)(http => Api.AsCaller(http, b, async caller =>
        {
            if (await Api.Body(http) is not { } body || Keys(body) is not { } keys) return Api.BadBody(http);
            if (TreePath.Problem(keys) is { } problem) return Api.Error(StatusCodes.Status400BadRequest, problem);
            if (TreeAccess.ReadRefusal(caller.AccountId, keys) is { } refused) return Api.Error(StatusCodes.Status403Forbidden, refused);
            string path = TreePath.Join(keys);
            var rows = await b.Store.RunAsync(c => TreeRows.ReadAsync(c, path, http.RequestAborted), http.RequestAborted);
            return Results.Json(new { value = TreeShape.Build(rows) });
        })));

        app.MapPost("/v1/tree/write", (Func<HttpContext, Task<IResult>>)(http => Api.AsCaller(http, b, async caller =>
        {
            if (await Api.Body(http) is not { } body || Keys(body) is not { } keys) return Api.BadBody(http);
            if (!body.TryGetProperty("value", out var v) || v.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) return Api.BadBody(http);
            string? text = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            if ((TreePath.Problem(keys) ?? (text == null ? null : TreePath.TextProblem(text))) is { } problem)
                return Api.Error(StatusCodes.Status400BadRequest, problem);
            if (await b.Writes.RefusalAsync(caller.AccountId, http.RequestAborted) is { } wait)
            {
                http.Response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Api.Error(StatusCodes.Status429TooManyRequests, $"An account makes at most {b.Options.TreeWritesPerMinute} writes a minute; try again in {wait} s.");
            }
            if (TreeAccess.WriteRefusal(caller.AccountId, keys, text) is { } refused) return Api.Error(StatusCodes.Status403Forbidden, refused);
            if (keys[0] == TreeAccess.Boards)
            {
                // Removing one's entry from a board that is gone stays possible.
                if (text != null && !await TreeAccess.BoardOpenAsync(b.Store, keys[1], http.RequestAborted)) return Api.Error(StatusCodes.Status403Forbidden, TreeAccess.BoardClosed(keys[1]));
                await b.Boards.WriteAsync(keys[1], caller.AccountId, keys, text);
                b.Metrics.BoardWrites.Add(1);
                return Results.NoContent();
            }
            string path = TreePath.Join(keys);
            // Run again when a database shared with other server processes asks for it.
            if (text == null) await b.Store.RunAsync(async c => { await TreeRows.WriteAsync(c, path, null, http.RequestAborted); return 0; }, http.RequestAborted);
            else if (!await b.Store.RunAsync(c => TreeRows.WriteWithinAsync(c, TreePath.Join(keys.Take(2).ToArray()), TreeAccess.MaxPlayerLeaves, path, text, http.RequestAborted), http.RequestAborted))
                return Api.Error(StatusCodes.Status413PayloadTooLarge, $"a player node holds at most {TreeAccess.MaxPlayerLeaves} values");
            return Results.NoContent();
        })));
    }

    private static string[]? Keys(JsonElement body)
    {
        if (!body.TryGetProperty("path", out var p) || p.ValueKind != JsonValueKind.Array || p.GetArrayLength() > TreePath.MaxDepth) return null;
        var keys = new List<string>();
        foreach (var k in p.EnumerateArray())
        {
            if (k.ValueKind != JsonValueKind.String) return null;
            keys.Add(k.GetString()!);
        }
        return keys.ToArray();
    }
}
