namespace Tavizo.Platform;

/// <summary>A component whose work runs on other threads (the backend's clients): a headless host waits for
/// it before each frame, so that a seeded run sees every completion at the same frame.</summary>
public interface IPendingWork
{
    /// <summary>Returns once all work started so far has completed.</summary>
    void WaitAllIdle();
}
