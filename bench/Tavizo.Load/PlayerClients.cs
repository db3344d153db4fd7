using Tavizo.Platform;

namespace Tavizo.Load;

/// <summary>What one simulated player's game holds of the backend: its own sign-in and its own
/// database client, as each installation of the game has.</summary>
public sealed record PlayerClients(IAuthClient Auth, ICloudDatabaseClient Database, Action WaitIdle);
