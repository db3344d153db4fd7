using Tavizo.Platform;

namespace Tavizo.Backend;

/// <summary>Runs a client's calls on pool threads, counting those under way, so that whoever needs
/// to can wait until none is.</summary>
public sealed class CallsInFlight : IBackgroundCalls
{
    private readonly object gate = new();
    private int running;

    /// <summary>Starts the call; it counts as under way until its task has ended, however it ends.</summary>
    public void Run(Func<Task> call)
    {
        lock (gate) running++;
        _ = Task.Run(async () =>
        {
            try
            {
                await call().ConfigureAwait(false);
            }
            finally
            {
                lock (gate)
                {
                    if (--running == 0) Monitor.PulseAll(gate);
                }
            }
        });
    }

    public void WaitIdle()
    {
        lock (gate)
            while (running > 0) Monitor.Wait(gate);
    }
}
