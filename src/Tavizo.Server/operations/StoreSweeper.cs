using System.Data.Common;
using Tavizo.Backend.Store;

namespace Tavizo.Server.Operations;

/// <summary>
/// Drops, on a timer, the rows that can no longer serve: expired or ended sessions, expired reset
/// codes, the used run tickets past their expiry and the attempt counts of windows that are over, so that no table grows without end. Every server over one database sweeps; the deletes are
/// the same whoever runs them, so two at once do no harm. A sweep that fails is logged and tried at
/// the next tick.
/// </summary>
internal sealed class StoreSweeper(IStore store, ServerOptions options, ILogger<StoreSweeper> logger) : BackgroundService
{
    /// <summary>Each table's sweep: what it removes, and the delete, given the time now in Unix milliseconds.</summary>
    public static readonly IReadOnlyList<(string What, Func<DbConnection, long, int> Delete)> Sweeps =
    [
        ("sessions", SessionRows.DeleteExpired),
        ("reset codes", AccountRows.DeleteExpiredResetCodes),
        ("attempt counts", AttemptRows.DeleteOver),
        ("used run tickets", UsedTicketRows.DeleteExpired),
    ];

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(options.SweepInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
                await Task.Run(SweepOnce, stoppingToken).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested) { }
    }

    public void SweepOnce()
    {
        long now = new DateTimeOffset(DateTime.SpecifyKind(options.UtcNow(), DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        foreach (var (what, delete) in Sweeps)
        {
            try
            {
                int removed = store.Run(c => delete(c, now));
                if (removed > 0) logger.LogInformation("swept {Count} expired {What}", removed, what);
            }
            catch (Exception e) when (e is DbException or InvalidOperationException)
            {
                logger.LogWarning("expired {What} could not be swept from {Store}: {Error}", what, store.Where, e.Message);
            }
        }
    }
}
