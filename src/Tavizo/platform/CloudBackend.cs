namespace Tavizo.Platform;

/// <summary>The cloud backend clients of this run, on the services object; with none, the game runs
/// offline and the boot cannot fetch its remote configuration.</summary>
public sealed class CloudBackend : Component, IBackendClients, IPendingWork
{
    public IRemoteConfigClient? RemoteConfig { get; set; }
    public ICloudDatabaseClient? Database { get; set; }
    public IStorageClient? Storage { get; set; }
    public IAuthClient? Auth { get; set; }
    /// <summary>The outside account sign-in ("Google account").</summary>
    public IAccountSignInClient? AccountSignIn { get; set; }
    public IPushTokenSource? PushTokens { get; set; }
    public IWebImageClient? WebImages { get; set; }
    /// <summary>The server's checking of survival runs; none over the embedded backend.</summary>
    public IRunCheckClient? RunChecks { get; set; }

    /// <summary>Waits until every call started so far has completed. The headless host calls it
    /// before each frame, so that a seeded run sees each completion at the same frame however long
    /// the work took in wall time; the window host never waits.</summary>
    public Action? WaitIdle { get; set; }

    /// <summary>Waits until every call started so far has completed: the backend's, and those of the
    /// clients that call out on threads of their own (a silent sign-in at the provider, a photo download).</summary>
    public void WaitAllIdle()
    {
        (AccountSignIn as IBackgroundCalls)?.WaitIdle();
        (WebImages as IBackgroundCalls)?.WaitIdle();
        WaitIdle?.Invoke();
    }
}
