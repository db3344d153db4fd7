namespace Tavizo.Tests.Services;

/// <summary>The worker-thread completions a test double has started, so that a test can wait for all of them.</summary>
public sealed class PendingTasks
{
    private readonly List<Task> tasks = new();

    /// <summary>Runs the completion on a worker thread a little later, as a network answer arrives.</summary>
    public void Later(Action complete)
    {
        var task = Task.Run(async () =>
        {
            await Task.Delay(20);
            complete();
        });
        lock (tasks) tasks.Add(task);
    }

    public void WaitIdle()
    {
        Task[] all;
        lock (tasks) all = tasks.ToArray();
        Task.WaitAll(all);
    }
}
