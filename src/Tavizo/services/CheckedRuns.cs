using System.Globalization;
using Tavizo.Frontend;
using Tavizo.Game;
using Tavizo.Leaderboard;
using Tavizo.Platform;
using Tavizo.Replays;
using Tavizo.Scenes;

namespace Tavizo.Services;

/// <summary>
/// The game's side of a server that replays survival runs before it ranks their scores. Ahead of
/// time, while the player is signed in, it fetches the ticket of the next survival run and leaves it
/// for the replay recorder, so that pressing play never waits on the network; a run without one (offline,
/// signed out, the fetch failed) is played as any other, and its score cannot enter a checked board.
/// When the board's entry flow enters a score, it sends the run that made it. Over the embedded backend
/// (no run checks) it does nothing.
/// </summary>
public sealed class CheckedRuns : Behaviour
{
    /// <summary>How long a fetched ticket is kept before a fresh one is fetched. A server takes a run on a
    /// ticket for some hours; an hour leaves a long run, and the board's opening after it, well inside.</summary>
    public static readonly TimeSpan TicketKeptFor = TimeSpan.FromHours(1);

    /// <summary>How long after a failed fetch the next one is tried.</summary>
    public static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(30);

    /// <summary>The wall clock that ages tickets (a test's own clock in tests).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>Where the finished run comes from: the recorder's last survival run.</summary>
    public Func<Replay?> LastRun { get; set; } = () => ReplayRecorder.Current?.LastSurvivalRun;

    private RunTicket? held;
    private string heldFor = "";
    private DateTimeOffset heldSince;
    private PendingOperation<RunTicket>? fetching;
    private string fetchingFor = "";
    private DateTimeOffset nextTry;

    private IRunCheckClient? Client => Get<CloudBackend>()?.RunChecks;

    /// <summary>Whether scores on <paramref name="board"/> go to the server with their runs: only the
    /// survival board, and only over a backend that checks runs.</summary>
    public bool Checks(string board) => Client != null && board == BoardNames.Survival;

    protected override void Update()
    {
        string me = SignedInPlayer();
        // A run took the ticket: the next one is fetched for the run after it.
        if (held != null && !ReferenceEquals(ReplayRecorder.NextSurvivalTicket, held)) held = null;
        // A ticket is its player's, and good for a while only.
        if (held != null && (heldFor != me || Clock.GetUtcNow() - heldSince >= TicketKeptFor)) Drop();

        if (fetching != null)
        {
            if (fetching.Status == PendingOperation.Waiting) return;
            var done = fetching;
            fetching = null;
            // An answer for a player who has signed out since is dropped; the next player fetches their own.
            if (fetchingFor != me) return;
            if (done.Status == PendingOperation.Done && done.Value is { Token.Length: > 0 } ticket)
            {
                held = ticket;
                heldFor = me;
                heldSince = Clock.GetUtcNow();
                ReplayRecorder.NextSurvivalTicket = ticket;
            }
            else
            {
                Engine.Trace($"survival ticket: {(done.Status == PendingOperation.Done ? "the server gave an empty one" : done.Error ?? "the request failed")}");
                nextTry = Clock.GetUtcNow() + RetryAfter;
            }
            return;
        }

        if (held != null || me.Length == 0 || Client is not { } client || !FetchingTime() || Clock.GetUtcNow() < nextTry) return;
        fetchingFor = me;
        fetching = client.StartRun(BoardNames.Survival);
    }

    /// <summary>Tickets are fetched at the boot, in the menu and during survival (for the run after it,
    /// or its continuation), while runs are recorded; never while a map level is played.</summary>
    private bool FetchingTime() =>
        ReplayRecorder.Current != null && Engine.SceneIndex switch
        {
            SceneIndex.Boot or SceneIndex.Menu => true,
            SceneIndex.Play => DataHolder.currentLevel == LevelNumbers.Survival,
            _ => false,
        };

    private string SignedInPlayer() =>
        Get<VornContainer>() is { } player && player.GetSignInStatus() ? player.GetPlayerID() : "";

    private void Drop()
    {
        if (ReferenceEquals(ReplayRecorder.NextSurvivalTicket, held)) ReplayRecorder.NextSurvivalTicket = null;
        held = null;
    }

    /// <summary>
    /// Sends the run that made <paramref name="score"/> to be checked and entered on <paramref name="board"/>.
    /// That is the survival run finished last, when it scored just that and started from a ticket, with the
    /// parts before it when it continued a run after the ad; with no such run nothing is sent, and the
    /// outcome is a refusal that says why.
    /// </summary>
    public PendingOperation<RunCheck> Submit(string board, int score)
    {
        if (Client is not { } client) return Refused("the backend does not check runs");
        var run = LastRun();
        if (run is not { Level: LevelNumbers.Survival })
            return Refused(Say($"no survival run of this session made the score {score}"));
        if (run.SurvivalScore != score)
            return Refused(Say($"the last survival run scored {run.SurvivalScore}, not {score}"));
        if (run.Ticket == null) return Refused("the run that made the score started without a ticket from the server");
        // A run continued after the ad goes with all its parts; each continued part took a ticket of its own.
        if (run.Before.Any(p => p.Ticket == null)) return Refused("a part of the run that made the score, before a continue after the ad, started without a ticket from the server");
        return client.SubmitRun(board, score, run.ToBytes());
    }

    private static PendingOperation<RunCheck> Refused(string why) => PendingOperation<RunCheck>.CompletedWith(new RunCheck(false, why));

    private static string Say(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
