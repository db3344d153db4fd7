namespace Tavizo.Platform;

/// <summary>The places a run holds its backend clients in: a backend puts its clients there, and the
/// game's services take them from there without knowing which backend runs.</summary>
public interface IBackendClients
{
    IRemoteConfigClient? RemoteConfig { get; set; }
    ICloudDatabaseClient? Database { get; set; }
    IStorageClient? Storage { get; set; }
    IAuthClient? Auth { get; set; }
    IAccountSignInClient? AccountSignIn { get; set; }
    IPushTokenSource? PushTokens { get; set; }
    IWebImageClient? WebImages { get; set; }
    /// <summary>The replaying of survival runs; null where the backend trusts the local game.</summary>
    IRunCheckClient? RunChecks { get; set; }
    /// <summary>Waits until every call started so far has completed.</summary>
    Action? WaitIdle { get; set; }
}
