namespace Tavizo.Backend.Accounts;

/// <summary>Where the costly work of a password hash runs: on the caller's own thread for one game,
/// on a bounded pool of workers for a server, which may refuse work when its queue is full.</summary>
public interface IHashRunner
{
    Task<T> RunAsync<T>(Func<T> work, CancellationToken cancel = default);

    /// <summary>Runs the work at once, on the calling thread.</summary>
    public static readonly IHashRunner Inline = new InlineRunner();

    private sealed class InlineRunner : IHashRunner
    {
        public Task<T> RunAsync<T>(Func<T> work, CancellationToken cancel) => Task.FromResult(work());
    }
}
