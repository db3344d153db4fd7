/*
 * Serves two POST routes over the store's tree for signed-in accounts. Each turns the body into
 * keys, checks their form, asks TreeAccess whether the caller may touch them, and only then joins
 * them into the path the store takes. Reads build one value from the rows found. Writes part in
 * two: those under Boards go through b.Boards, the others straight to TreeRows.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Server.Rules;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>
/// Reads and writes of the tree by path, the path given as its list of keys (so no key needs escaping
/// in a URL): <c>{"path": ["GameUsers", ID, "PlayerName"], "value": "text"}</c>, a null value removing.
/// </summary>
internal static class TreeRoutes
{
    public static IEndpointRouteBuilder MapTreeRoutes(this IEndpointRouteBuilder routes, ServerBackend b)
    {
        var tree = routes.MapGroup("/v1/tree").WithTags("Tree").RequireAuthorization()
            .Refuses(StatusCodes.Status401Unauthorized, StatusCodes.Status403Forbidden);

        tree.MapPost("/read", async Task<Results<Ok<TreeValue>, BadRequest<ApiError>, JsonHttpResult<ApiError>>> (TreeRead body, Caller caller, HttpContext http) =>
        {
            if (Api.Keys(body.Path) is not { } keys) return Api.BadBody();
            // The form is checked before the access rules and the join, so both get well-formed
            // keys.
            if (TreePath.Problem(keys) is { } problem) return Api.Refused(problem);
            if (TreeAccess.ReadRefusal(caller.AccountId, keys) is { } refused) return Api.Error(StatusCodes.Status403Forbidden, refused);
            string path = TreePath.Join(keys);
            var rows = await b.Store.RunAsync(c => TreeRows.ReadAsync(c, path, http.RequestAborted), http.RequestAborted);
            return TypedResults.Ok(new TreeValue(TreeShape.Build(rows)));
        });

        tree.MapPost("/write", async Task<Results<NoContent, BadRequest<ApiError>, JsonHttpResult<ApiError>>> (TreeWrite body, Caller caller, HttpContext http) =>
        {
            if (Api.Keys(body.Path) is not { } keys) return Api.BadBody();
            string? text = body.Value;
            // A null value means removal and has no text to check.
            if ((TreePath.Problem(keys) ?? (text == null ? null : TreePath.TextProblem(text))) is { } problem) return Api.Refused(problem);
            // Stands after the checks of form and before those of access: a malformed write does
            // not reach the account's limit, while a forbidden one does.
            if (await b.Writes.RefusalAsync(caller.AccountId, http.RequestAborted) is { } wait)
            {
                http.Response.Headers.RetryAfter = wait.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Api.Error(StatusCodes.Status429TooManyRequests, $"An account makes at most {b.Options.TreeWritesPerMinute} writes a minute; try again in {wait} s.");
            }
            // The rules are told whether this server checks runs, since a client's own write of a
            // score depends on it.
            if (TreeAccess.WriteRefusal(caller.AccountId, keys, text, b.Options.CheckRuns) is { } refused) return Api.Error(StatusCodes.Status403Forbidden, refused);
            // keys[1] is read below without a look at the length: the checks above must leave at
            // least two keys on a board path.
            if (keys[0] == TreeAccess.Boards)
            {
                // Removing one's entry from a board that is gone stays possible.
                if (text != null && !await TreeAccess.BoardOpenAsync(b.Store, keys[1], http.RequestAborted)) return Api.Error(StatusCodes.Status403Forbidden, TreeAccess.BoardClosed(keys[1]));
                // Handed to the boards' writer, which the checked runs also go through, instead of
                // TreeRows.
                await b.Boards.WriteAsync(keys[1], caller.AccountId, keys, text);
                b.Metrics.BoardWrites.Add(1);
                return TypedResults.NoContent();
            }
            // Removal has no bound on size. A set value is held to MaxPlayerLeaves, counted on the
            // node of the first two keys: for GameUsers, ID, PlayerName that is GameUsers, ID.
            // False from the store means the node would hold too many, and becomes the 413. Either
            // delegate may run more than once, so it must do nothing that cannot be repeated.
            string path = TreePath.Join(keys);
            // Run again when a database shared with other server processes asks for it.
            if (text == null) await b.Store.RunAsync(async c => { await TreeRows.WriteAsync(c, path, null, http.RequestAborted); return 0; }, http.RequestAborted);
            else if (!await b.Store.RunAsync(c => TreeRows.WriteWithinAsync(c, TreePath.Join(keys.Take(2).ToArray()), TreeAccess.MaxPlayerLeaves, path, text, http.RequestAborted), http.RequestAborted))
                return Api.Error(StatusCodes.Status413PayloadTooLarge, $"a player node holds at most {TreeAccess.MaxPlayerLeaves} values");
            return TypedResults.NoContent();
        }).Refuses(StatusCodes.Status413PayloadTooLarge, StatusCodes.Status429TooManyRequests);
        return routes;
    }
}
