/*
 * Gives out tickets for survival runs, takes the finished runs back and serves the kept ones. A
 * client gets a ticket, plays from its seed, then posts the replay with the score it claims. That
 * post passes Refusal, ReadRun, Replay.Parse and the checks of each part against its ticket before
 * b.Checkers plays it, and b.Boards gets it only when the outcome bears out the claim. Both
 * download routes end in Kept. The handlers keep no state between requests; what they share lives
 * in the ServerBackend.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Http.HttpResults;
using Tavizo.Backend.Store;
using Tavizo.Backend.Tree;
using Tavizo.Replays;
using Tavizo.Server.Board;
using Tavizo.Server.Rules;
using Tavizo.Server.Runs;
using Tavizo.Server.Sessions;

namespace Tavizo.Server.Routes;

/// <summary>
/// Checked survival runs: a ticket before the run (its seed and a token naming the player and the
/// board), the finished run's replay with its score (replayed in a checker; the score goes to the
/// board's writer only when the replay makes it; a run continued after the ad is sent as all its parts,
/// each on a ticket of its own), and the run kept for an entry, to watch.
/// </summary>
internal static class RunRoutes
{
    /// <summary>
    /// The template that the group's prefix and the by-player route below make together, written
    /// out by hand: a change to either has to be made here too.
    /// </summary>
    public const string KeptRoute = "/v1/runs/{board}/{player}";

    public static IEndpointRouteBuilder MapRunRoutes(this IEndpointRouteBuilder routes, ServerBackend b)
    {
        var runs = routes.MapGroup("/v1/runs").WithTags("Runs");
        // A nested group, so that the sign-in asked for here does not reach the by-tag route,
        // which is mapped on the outer group.
        var signedIn = runs.MapGroup("").RequireAuthorization().Refuses(StatusCodes.Status401Unauthorized, StatusCodes.Status404NotFound, StatusCodes.Status429TooManyRequests);

        signedIn.MapPost("/{board}/tickets", async Task<Results<Ok<RunTicketAnswer>, JsonHttpResult<ApiError>>> (string board, Caller caller, HttpContext http) =>
        {
            if (await Refusal(b, board, caller, http) is { } refused) return refused;
            var (token, seed) = await b.Tickets.IssueAsync(caller.AccountId, board);
            // The seed goes out as sixteen hexadecimal digits, padded with zeros: 255 becomes
            // 00000000000000ff.
            return TypedResults.Ok(new RunTicketAnswer(token, seed.ToString("x16", CultureInfo.InvariantCulture)));
        });

        signedIn.MapPost("/{board}", async Task<Results<Ok<RunAccepted>, JsonHttpResult<ApiError>>> (string board, int? score, Caller caller, HttpContext http) =>
        {
            if (await Refusal(b, board, caller, http) is { } refused) return refused;
            // A missing score is null and fails the pattern as an out-of-range one does, so
            // score.Value further down has a value. Zero is a valid score.
            if (score is not (>= 0 and <= TreeAccess.MaxSurvivalScore))
                return Api.Error(StatusCodes.Status400BadRequest, $"score is a whole number from 0 to {TreeAccess.MaxSurvivalScore}");
            if (await ReadRun(http) is not { } bytes)
                return Api.Error(StatusCodes.Status413PayloadTooLarge, $"a run's replay is at most {RunRules.MaxReplayBytes} bytes");

            Replay sent;
            try { sent = Replay.Parse(bytes, "the replay sent"); }
            catch (ReplayException e) { return Unchecked(e.Message); }
            // A run continued after the ad comes as its parts, each started from a ticket of its own.
            var parts = sent.Parts;
            // Filled in the order of the parts, so that inside the loop the last ticket is that of
            // the part before.
            var tickets = new List<RunTickets.Ticket>();
            long frames = 0;
            for (int i = 0; i < parts.Count; i++)
            {
                var part = parts[i];
                string which = parts.Count == 1 ? "the run" : $"the run's part {i + 1}";
                if (part.Rules != Replay.RulesVersion) return Unchecked($"{which} was played by the rules of version {part.Rules}; this server checks runs of version {Replay.RulesVersion}");
                if (part.Level != Game.LevelNumbers.Survival) return Unchecked($"{which} is not a survival run");
                frames += part.Frames;
                // The sum stops at the part that goes over, and later parts are not added: hence
                // "or more" in the answer.
                if (part.Frames > RunRules.MaxFrames || frames > RunRules.MaxFrames) return Unchecked($"the run holds {frames} frames or more; a run holds at most {RunRules.MaxFrames}");
                if (part.StartFrame > RunRules.MaxFrames * 1000 || part.StartTime is < 0 or > 1e9) return Unchecked($"{which}'s start is out of range");
                // A part may start on the very frame where the one before ended, or later: after
                // an end at 5000, a start at 5000 or 6200 passes and 4999 does not. Start times
                // may be equal but not go back.
                if (i > 0 && (part.StartFrame < parts[i - 1].EndFrame || part.StartTime < parts[i - 1].StartTime))
                    return Unchecked($"{which} starts before the part before it ends: the parts are not in the order they were played");
                if (await b.Tickets.ReadAsync(part.Ticket) is not { } ticket) return Unchecked($"{which} has no valid ticket of this server (missing, altered or expired)");
                if (ticket.Player != caller.AccountId) return Api.Error(StatusCodes.Status403Forbidden, $"{which}'s ticket is another player's");
                if (ticket.Board != board) return Unchecked($"{which}'s ticket is for the board '{ticket.Board}'");
                // Ties the replay to the ticket: without this a player could look for a lucky seed
                // and send that run on any ticket.
                if (part.RandomState != ticket.Seed) return Unchecked($"{which} did not start from its ticket's seed");
                // The same ticket twice within one replay. The store cannot tell this, since a
                // run's tickets are handed to it only with the finished write.
                if (tickets.Any(t => t.RunId == ticket.RunId)) return TicketUsed();
                // Expiry stands in for the time of issue, which works as long as tickets are given
                // the same lifetime. Equal times pass.
                if (i > 0 && ticket.Expires < tickets[^1].Expires) return Unchecked($"{which}'s ticket was given before the part before it: the parts are not in the order they were played");
                // Asked before the replay is played, to spare a checker the work. It does not
                // settle the matter: another request may use the ticket meanwhile, and then the
                // write below throws TicketUsedException.
                if (await b.Store.RunAsync(c => UsedTicketRows.IsUsedAsync(c, ticket.RunId), http.RequestAborted)) return TicketUsed();
                tickets.Add(ticket);
            }

            RunOutcome? outcome;
            // Three ways to get no outcome, each with its own wait in seconds: checkers busy (2),
            // a checker that does not start (10), and null, when this account already has a run
            // being checked (5).
            try { outcome = await b.Checkers.CheckAsync(caller.AccountId, bytes); }
            catch (VerifierBusyException)
            {
                http.Response.Headers.RetryAfter = "2";
                return Api.Error(StatusCodes.Status503ServiceUnavailable, "Every run checker is busy; send the run again in a moment.");
            }
            catch (CheckerStartException e)
            {
                b.Report(e.Message);
                http.Response.Headers.RetryAfter = "10";
                return Api.Error(StatusCodes.Status503ServiceUnavailable, "The server cannot check runs just now; send the run again later.");
            }
            if (outcome == null)
            {
                http.Response.Headers.RetryAfter = "5";
                return Api.Error(StatusCodes.Status429TooManyRequests, "A run of yours is being checked; send the next when it is done.");
            }
            // Counts the checks that came to an outcome, refused runs included; the busy and
            // failed starts above have returned already.
            b.Metrics.RunChecks.Add(1);
            if (outcome.Refusal is { } why) return Unchecked($"the run could not be played: {why}");
            // The game must be over exactly at the last frame sent: a replay cut short is refused,
            // and so is one whose frame count differs from what the checker played.
            if (!outcome.GameOver || outcome.Frames != sent.Frames) return Unchecked("the run had not ended by the game's rules at its last frame");
            // The score must match exactly: a run that plays to 1190 and claims 1200 is refused,
            // not written as 1190.
            if (outcome.Score != score) return Unchecked($"the run scores {outcome.Score}, not {score}");

            // The first 6 bytes of the hash, as 12 lowercase hexadecimal digits. It is taken over
            // the checker's Played bytes, the same that are written, not over the body as sent.
            string tag = Convert.ToHexString(SHA256.HashData(outcome.Played!), 0, 6).ToLowerInvariant();
            // The kind is set to UTC first, because DateTimeOffset takes a time of unspecified
            // kind as local: on a server two hours ahead of UTC the expiry would come out two
            // hours early.
            var taken = tickets.Select(t => new CheckedRun.Ticket(t.RunId, new DateTimeOffset(DateTime.SpecifyKind(t.Expires, DateTimeKind.Utc)).ToUnixTimeMilliseconds())).ToList();
            // Score, replay and tickets go in one call, so that the writer can refuse the whole
            // run when a ticket has been used since the look above.
            try { await b.Boards.WriteCheckedAsync(board, caller.AccountId, new CheckedRun(score.Value, tag, outcome.Played!, taken)); }
            catch (TicketUsedException) { return TicketUsed(); }
            b.Metrics.BoardWrites.Add(1);
            return TypedResults.Ok(new RunAccepted(true, tag));
        }).Accepts<byte[]>("application/octet-stream")
            .Refuses(StatusCodes.Status400BadRequest, StatusCodes.Status403Forbidden, StatusCodes.Status409Conflict, StatusCodes.Status413PayloadTooLarge,
                StatusCodes.Status422UnprocessableEntity, StatusCodes.Status503ServiceUnavailable);

        // The game's viewer asks by player, as it reads the board; anyone else by the tag the public board page links.
        signedIn.MapGet("/{board}/{player}", (string board, string player, HttpContext http) => Kept(b, board, player, null, http))
            .Produces<byte[]>(StatusCodes.Status200OK, "application/json");
        // Mapped on the outer group, so it needs no sign-in and has to declare its own refusals.
        runs.MapGet("/{board}/kept/{tag}", (string board, string tag, HttpContext http) => Kept(b, board, null, tag, http))
            .Produces<byte[]>(StatusCodes.Status200OK, "application/json").Refuses(StatusCodes.Status404NotFound, StatusCodes.Status429TooManyRequests);
        return routes;
    }

    /// <summary>The public address of a kept run, as the board page links it.</summary>
    public static string PublicAddress(string board, string tag) => $"/v1/runs/{Uri.EscapeDataString(board)}/kept/{Uri.EscapeDataString(tag)}";

    /// <summary>
    /// For a replay that arrived whole but is not accepted for what it holds; faults of the request
    /// itself get 400 or 413.
    /// </summary>
    private static JsonHttpResult<ApiError> Unchecked(string reason) => Api.Error(StatusCodes.Status422UnprocessableEntity, reason);

    /// <summary>
    /// One answer for a ticket repeated within the run, one found used in the store, and one the
    /// write finds used.
    /// </summary>
    private static JsonHttpResult<ApiError> TicketUsed() => Api.Error(StatusCodes.Status409Conflict, "the run's ticket has been used: a ticket is good for one run");

    /// <summary>What every run route refuses first: a server that does not check runs, a board that
    /// takes no entries, an account over its writes of the minute.</summary>
    private static async Task<JsonHttpResult<ApiError>?> Refusal(ServerBackend b, string board, Caller caller, HttpContext http)
    {
        if (!b.Options.CheckRuns) return Api.Error(StatusCodes.Status404NotFound, "this server does not check runs: its boards take the scores clients write");
        // The name is checked first, so that a malformed one never reaches the store.
        if (TreePath.Problem(new[] { board }) != null || !await TreeAccess.BoardOpenAsync(b.Store, board, http.RequestAborted))
            return Api.Error(StatusCodes.Status404NotFound, TreeAccess.BoardClosed(board));
        // Asked last, so that a request refused above does not come to the account's write limit.
        // Both tickets and finished runs pass here.
        if (await b.Writes.RefusalAsync(caller.AccountId, http.RequestAborted) is { } wait)
        {
            http.Response.Headers.RetryAfter = wait.ToString(CultureInfo.InvariantCulture);
            return Api.Error(StatusCodes.Status429TooManyRequests, $"An account makes at most {b.Options.TreeWritesPerMinute} writes a minute; try again in {wait} s.");
        }
        return null;
    }

    /// <summary>The body, when it is within a run's bound; null when it is over.</summary>
    private static async Task<byte[]?> ReadRun(HttpContext http)
    {
        // Above the server's bound for other bodies, for this route alone.
        if (http.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = RunRules.MaxReplayBytes + 1;
        // A chunked body has no length: the comparison with null is false, and the loop below does
        // the counting.
        if (http.Request.ContentLength > RunRules.MaxReplayBytes) return TooLarge(http);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        try
        {
            while ((n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                buffer.Write(chunk, 0, n);
                // Checked after each chunk, so the buffer goes over the bound by at most one chunk
                // of 16 KiB. A body of exactly MaxReplayBytes passes.
                if (buffer.Length > RunRules.MaxReplayBytes) return TooLarge(http);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge) { return TooLarge(http); }
        // An empty body gives an empty array, not null, and is left to Replay.Parse.
        return buffer.ToArray();
    }

    /// <summary>The rest of the body is not read: the connection ends with the answer.</summary>
    private static byte[]? TooLarge(HttpContext http)
    {
        http.Response.Headers.Connection = "close";
        return null;
    }

    /// <summary>The run kept for the entry (by its player, or by its tag), with the entry's name and
    /// score as a member "entry" of the replay, for the viewer to show.</summary>
    private static async Task<IResult> Kept(ServerBackend b, string board, string? player, string? tag, HttpContext http)
    {
        // Comes before any lookup, so that requests for missing runs are limited too. Both
        // download routes count under the same name.
        if (await b.Limits.ForAddress(http, "runs", b.Options.RunDownloadsPerAddress) is { } limited) return limited;
        var none = Api.Error(StatusCodes.Status404NotFound, "No checked run is kept for that entry.");
        // When asked by tag there is no player, and "x" fills the place so that only the board is
        // judged. Tags made here have 12 characters, so a very long one is turned away without a
        // query.
        if (TreePath.Problem(new[] { board, player ?? "x" }) != null || tag is { Length: > 64 }) return none;
        var kept = await b.Store.RunAsync(async c =>
        {
            // Callers give exactly one of player and tag; tag! rests on that.
            string? who = player ?? await KeptRunRows.PlayerOfAsync(c, board, tag!);
            if (who == null) return null;
            var run = await KeptRunRows.GetAsync(c, board, who);
            // The run is fetched by player, so it must still bear the tag asked for; otherwise the
            // link would show another run.
            if (run is not { } r || (tag != null && r.Tag != tag)) return null;
            var fields = await TreeRows.ReadAsync(c, TreePath.Join(new[] { TreeAccess.Boards, board, who }), http.RequestAborted);
            string? name = fields.FirstOrDefault(f => f.Relative == "Name").Value;
            return ((KeptRunRows.Kept, string?)?)(r, name);
        }, http.RequestAborted);
        // Null does not match the pattern, so a missing player, run or tag ends here in the same
        // 404.
        if (kept is not var (found, shown)) return none;
        var file = JsonNode.Parse(found.Bytes)!.AsObject();
        // Set by name, so an "entry" already in the stored replay is replaced.
        file["entry"] = new JsonObject { ["name"] = shown ?? "", ["score"] = found.Score };
        // A cache may keep the answer but must ask again before using it, since the run behind a
        // player's address can change.
        http.Response.Headers.CacheControl = "no-cache";
        return TypedResults.Bytes(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(file), "application/json",
            fileDownloadName: $"{found.Tag}.tavizo-replay.json");
    }
}
