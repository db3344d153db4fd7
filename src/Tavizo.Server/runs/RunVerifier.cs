using System.Threading.Channels;

namespace Tavizo.Server.Runs;

/// <summary>
/// The pool of checkers and the bounded queue in front of them: a run waits for a free checker while
/// no more than the queue's length wait; one more is refused (<see cref="VerifierBusyException"/>),
/// for the route to answer 503 with Retry-After.
/// </summary>
internal sealed class RunVerifier : IDisposable
{
    private readonly CheckerProcess[] checkers;
    private readonly Channel<CheckerProcess> idle;
    private readonly int capacity;
    private int taken;
    private readonly HashSet<string> checking = new(StringComparer.Ordinal);

    public RunVerifier(int workers, int queueLength, TimeSpan limit, int memoryMiB)
    {
        checkers = Enumerable.Range(0, workers).Select(_ => new CheckerProcess(limit, memoryMiB)).ToArray();
        idle = Channel.CreateUnbounded<CheckerProcess>();
        foreach (var c in checkers) idle.Writer.TryWrite(c);
        capacity = workers + queueLength;
    }

    /// <summary>The ids of the checkers' running processes.</summary>
    public IReadOnlyList<int> ProcessIds => checkers.Select(c => c.ProcessId).OfType<int>().ToList();

    /// <summary>Runs the replay in a free checker, waiting in the queue for one; null when a run of
    /// <paramref name="player"/> is being checked already (one player holds one checker at most).</summary>
    public async Task<RunOutcome?> CheckAsync(string player, byte[] replay)
    {
        lock (checking)
            if (!checking.Add(player)) return null;
        try
        {
            if (Interlocked.Increment(ref taken) > capacity)
            {
                Interlocked.Decrement(ref taken);
                throw new VerifierBusyException();
            }
            try
            {
                var checker = await idle.Reader.ReadAsync().ConfigureAwait(false);
                try { return await checker.CheckAsync(replay).ConfigureAwait(false); }
                finally { idle.Writer.TryWrite(checker); }
            }
            finally { Interlocked.Decrement(ref taken); }
        }
        finally
        {
            lock (checking) checking.Remove(player);
        }
    }

    public void Dispose()
    {
        idle.Writer.TryComplete();
        foreach (var c in checkers) c.Dispose();
    }
}
