namespace Tavizo.Platform;

/// <summary>A client whose calls complete on threads of their own rather than on the backend's queues
/// (the account sign-in's provider, the photo downloads): the headless host waits for them before each
/// frame, as it waits for the backend's calls.</summary>
public interface IBackgroundCalls
{
    /// <summary>Blocks until every call started so far has completed.</summary>
    void WaitIdle();
}
