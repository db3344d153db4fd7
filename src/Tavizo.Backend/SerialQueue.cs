namespace Tavizo.Backend;

/// <summary>
/// Runs one client's calls one after another, in the order they were posted, on pool threads: never
/// on the caller's thread, so a completion lands where the game expects backend work to land.
/// </summary>
public sealed class SerialQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> jobs = new();
    private bool running;

    /// <summary>Hears a job that threw; the job's own operation has been failed by then, if it had one.</summary>
    public Action<Exception>? Faulted { get; set; }

    public void Post(Action job)
    {
        lock (gate)
        {
            jobs.Enqueue(job);
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => Drain(), null);
    }

    /// <summary>Blocks until every job posted so far, and any it posted in turn, has run; true
    /// when there was any to wait for.</summary>
    public bool WaitIdle()
    {
        lock (gate)
        {
            if (!running) return false;
            while (running) Monitor.Wait(gate);
            return true;
        }
    }

    /// <summary>Blocks until every queue is idle at once: a job on one may post to another.</summary>
    public static void WaitAllIdle(IEnumerable<SerialQueue> queues)
    {
        bool waited;
        do
        {
            waited = false;
            foreach (var queue in queues) waited |= queue.WaitIdle();
        } while (waited);
    }

    private void Drain()
    {
        while (true)
        {
            Action job;
            lock (gate)
            {
                if (jobs.Count == 0)
                {
                    running = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                job = jobs.Dequeue();
            }
            try { job(); }
            catch (Exception e) { Faulted?.Invoke(e); }
        }
    }
}
